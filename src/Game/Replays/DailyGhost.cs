using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Replays;

/// <summary>
/// In the daily shaft, the player's best run of the day swings beside them: a world of its own replays
/// that run in step with the live one (by game time since each run began), and its spider and ropes are
/// shown here, faint and drawn under the live spider. The ghost's world stores into memory and posts
/// nothing; nothing of it touches the live run but these few renderers, which have no bodies. Off (the
/// "ghost" setting at 0), or with no best run today, nothing is made and nothing runs.
/// </summary>
public sealed class DailyGhost : Component
{
    public const string SETTING_KEY = "ghost";

    /// <summary>How faint the ghost is: enough to follow, not enough to mistake for the spider.</summary>
    public const float ALPHA = 0.35f;

    // Ghost frames one live frame may catch up: after a stall the ghost jumps a little, never stalls the run.
    private const int MAX_STEPS_PER_FRAME = 4;
    private const int SPRITES = 8;
    private const int ROPES = 6;
    private const int ROPE_POINTS = 64;

    private readonly SpriteRenderer[] sprites = new SpriteRenderer[SPRITES];
    private readonly LineRenderer[] ropes = new LineRenderer[ROPES];
    private GameManager? manager;
    private Action? onStarted;
    private Action? onEnded;
    private ReplayPlayback? ghost;
    private GameManager? ghostManager;
    private double liveStart;
    private double ghostStart;

    /// <summary>The world replaying the best run, while one plays.</summary>
    public World? GhostWorld => ghost?.World;

    public static bool IsOn(World world) => world.Preferences.GetInt(SETTING_KEY, 1) != 0;

    protected override void Start()
    {
        Enabled = false;
        manager = GameManager.GetInstance(World);
        if (manager == null)
        {
            return;
        }

        onStarted = OnGameStarted;
        onEnded = Stop;
        manager.GameStarted += onStarted;
        manager.GameEnded += onEnded;
    }

    protected override void Update()
    {
        if (ghost == null)
        {
            return;
        }

        var live = World.Time.Time - liveStart;
        for (var i = 0; i < MAX_STEPS_PER_FRAME && !ghost.IsFinished && ghost.World.Time.Time - ghostStart < live; i++)
        {
            ghost.StepFrame();
        }

        Mirror();
    }

    protected override void OnDestroy()
    {
        if (manager != null)
        {
            manager.GameStarted -= onStarted;
            manager.GameEnded -= onEnded;
        }

        Stop();
    }

    private void OnGameStarted()
    {
        // A revive carries the run on; the ghost keeps its place.
        if (manager == null || manager.ReviveUsed || manager.setup.ShaftSeed == null || !IsOn(World))
        {
            return;
        }

        Stop();
        var day = DailyShaft.DayOfRuns(World);
        if (World.Services.Find<IReplayShelf>()?.FindBest(ReplayKind.Daily, day) is not { } file)
        {
            return;
        }

        if (!ReplayFile.TryRead(file, out var replay, out var error) || replay!.Header.GameVersion != GameVersion.Current)
        {
            Log.Info($"No ghost today: {(replay == null ? error : "the best run was played on another game version")}");
            return;
        }

        try
        {
            ghost = ReplayPlayback.Open(replay);
            while (ghost.FramesPlayed < replay.Header.RunStartFrame && ghost.StepFrame())
            {
            }

            ghostManager = ghost.World.FindObjectOfType<GameManager>();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "The ghost could not be made");
            Stop();
            return;
        }

        EnsureMirrors();
        Log.Info($"Ghost: the day's best run (level {replay.Header.Claim.Level}, distance {replay.Header.Claim.Distance}) plays beside you");
        liveStart = World.Time.Time;
        ghostStart = ghost.World.Time.Time;
        Enabled = true;
    }

    private void Stop()
    {
        Enabled = false;
        ghost?.Dispose();
        ghost = null;
        ghostManager = null;
        HideFrom(0, 0);
    }

    private void EnsureMirrors()
    {
        if (sprites[0] != null)
        {
            return;
        }

        for (var i = 0; i < SPRITES; i++)
        {
            sprites[i] = World.CreateObject("GhostSprite", Transform).AddComponent<SpriteRenderer>();
            sprites[i].Enabled = false;
        }

        for (var i = 0; i < ROPES; i++)
        {
            var rope = World.CreateObject("GhostRope", Transform).AddComponent<LineRenderer>();
            rope.PositionCount = ROPE_POINTS;
            rope.Enabled = false;
            ropes[i] = rope;
        }
    }

    /// <summary>Copies the ghost spider's sprites and its ropes onto the mirrors, faint and one step under.</summary>
    private void Mirror()
    {
        var character = ghostManager?.character?.Transform;
        var renderers = ghost!.World.Renderers;
        var sprite = 0;
        var rope = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var source = renderers[i];
            if (!source.IsActiveAndEnabled)
            {
                continue;
            }

            if (source is SpriteRenderer s && character != null && sprite < SPRITES && IsUnder(s.Transform, character))
            {
                CopySprite(s, sprites[sprite++]);
            }
            else if (source is LineRenderer line && rope < ROPES && line.GameObject.Name == "Web")
            {
                CopyRope(line, ropes[rope++]);
            }
        }

        HideFrom(sprite, rope);
    }

    private static void CopySprite(SpriteRenderer from, SpriteRenderer to)
    {
        to.Sprite = from.Sprite;
        to.FlipX = from.FlipX;
        to.FlipY = from.FlipY;
        to.Size = from.Size;
        to.Material = from.Material;
        to.Color = from.Color.WithAlpha(from.Color.A * ALPHA);
        to.SortingLayer = from.SortingLayer;
        to.SortingOrder = from.SortingOrder - 1;
        to.Transform.SetPositionAndRotation(from.Transform.Position, from.Transform.Rotation);
        to.Transform.LocalScale = WorldScale(from.Transform);
        to.Enabled = true;
    }

    private static void CopyRope(LineRenderer from, LineRenderer to)
    {
        var count = Math.Min(from.DrawnCount, ROPE_POINTS);
        for (var p = 0; p < count; p++)
        {
            var point = from.GetPosition(p);
            to.SetPosition(p, from.UseWorldSpace ? point : Vector3.Transform(point, Matrix4x4.CreateRotationZ(from.Transform.Rotation * MathF.PI / 180f)) + from.Transform.Position);
        }

        to.VisibleCount = count;
        to.Material = from.Material;
        to.StartWidth = from.StartWidth;
        to.EndWidth = from.EndWidth;
        to.StartColor = from.StartColor.WithAlpha(from.StartColor.A * ALPHA);
        to.EndColor = from.EndColor.WithAlpha(from.EndColor.A * ALPHA);
        to.SortingLayer = from.SortingLayer;
        to.SortingOrder = from.SortingOrder - 1;
        to.Enabled = true;
    }

    private void HideFrom(int sprite, int rope)
    {
        for (var i = sprite; i < SPRITES; i++)
        {
            if (sprites[i] != null)
            {
                sprites[i].Enabled = false;
            }
        }

        for (var i = rope; i < ROPES; i++)
        {
            if (ropes[i] != null)
            {
                ropes[i].Enabled = false;
            }
        }
    }

    private static bool IsUnder(Transform transform, Transform root)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, root))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 WorldScale(Transform transform)
    {
        var scale = Vector3.One;
        for (var t = transform; t != null; t = t.Parent)
        {
            scale *= t.LocalScale;
        }

        return scale;
    }
}
