using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Input;
using Silkfall.Engine.Platform;

namespace Silkfall.Game.Replays;

/// <summary>
/// Writes down what a world is handed from outside, in the order it comes: each frame's start, every
/// clock reading, every pointer change and key the host reports, focus and app pauses, and what the ad
/// service answered. Fed the same, a fresh world with the same seed plays the same run. Appending to a
/// preallocated buffer, it allocates nothing in steady play.
/// </summary>
public sealed class ReplayRecorder : IInputRecorder
{
    private readonly ReplayBuffer frames;
    private readonly bool[] fingerDown = new bool[InputState.MaxTouches];
    private readonly Vector2[] fingerAt = new Vector2[InputState.MaxTouches];
    private readonly bool[] fingerKnown = new bool[InputState.MaxTouches];
    private World? world;
    private int screenWidth;
    private int screenHeight;

    public ReplayRecorder(int capacity = ReplayBuffer.DEFAULT_CAPACITY)
    {
        frames = new ReplayBuffer(capacity);
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The frames so far, encoded; valid until the next record.</summary>
    public ReadOnlySpan<byte> Written => frames.Written;

    /// <summary>A clock that records every reading of <paramref name="inner"/>, to hand the world.</summary>
    public IClock Record(IClock inner, DateTime utcStart) => new RecordingClock(this, inner, utcStart);

    /// <summary>An ad service that records every answer of <paramref name="inner"/>, to hand the world.</summary>
    public IAdsPlatform Record(IAdsPlatform inner) => new RecordingAds(this, inner);

    /// <summary>Starts hearing the world's input; its screen size so far is the header's.</summary>
    public void Attach(World target)
    {
        ArgumentNullException.ThrowIfNull(target);
        world = target;
        screenWidth = target.Screen.Width;
        screenHeight = target.Screen.Height;
        target.Input.Recorder = this;
    }

    /// <summary>Runs as each frame starts, before it is written down: the frame before is whole by then.</summary>
    public Action? FrameStarting { get; set; }

    public void OnFrame()
    {
        FrameStarting?.Invoke();

        // A resized window moves the swipe threshold, which is measured against the screen's height.
        if (world != null && (world.Screen.Width != screenWidth || world.Screen.Height != screenHeight))
        {
            screenWidth = world.Screen.Width;
            screenHeight = world.Screen.Height;
            frames.WriteByte((byte)ReplayRecord.Screen);
            frames.WriteSigned(screenWidth);
            frames.WriteSigned(screenHeight);
        }

        frames.WriteByte((byte)ReplayRecord.Frame);
        Frames++;
    }

    public void OnPointer(int fingerId, bool down, Vector2 position)
    {
        // The host says where the mouse is every frame; a repeat of the last call changes nothing.
        if (FromGame || (uint)fingerId >= (uint)fingerKnown.Length
            || (fingerKnown[fingerId] && fingerDown[fingerId] == down && fingerAt[fingerId] == position))
        {
            return;
        }

        fingerKnown[fingerId] = true;
        fingerDown[fingerId] = down;
        fingerAt[fingerId] = position;
        frames.WriteByte((byte)ReplayRecord.Pointer);
        frames.WriteByte((byte)(fingerId << 1 | (down ? 1 : 0)));
        frames.WriteFloat(position.X);
        frames.WriteFloat(position.Y);
    }

    public void OnBack()
    {
        if (!FromGame)
        {
            frames.WriteByte((byte)ReplayRecord.Back);
        }
    }

    public void OnPause()
    {
        if (!FromGame)
        {
            frames.WriteByte((byte)ReplayRecord.Pause);
        }
    }

    public void OnNavigation(NavigationKey key)
    {
        if (FromGame)
        {
            return;
        }

        frames.WriteByte((byte)ReplayRecord.Navigation);
        frames.WriteByte((byte)key);
    }

    public void OnFocus(bool hasFocus)
    {
        frames.WriteByte((byte)ReplayRecord.Focus);
        frames.WriteByte(hasFocus ? (byte)1 : (byte)0);
    }

    public void OnAppPause(bool isPaused)
    {
        frames.WriteByte((byte)ReplayRecord.AppPause);
        frames.WriteByte(isPaused ? (byte)1 : (byte)0);
    }

    // The bot and the tutorials' demonstrations press from inside a frame; the replayed game presses again itself.
    private bool FromGame => world?.IsInFrame == true;

    internal void OnClock(long microsSinceLast)
    {
        frames.WriteByte((byte)ReplayRecord.Clock);
        frames.WriteSigned(microsSinceLast);
    }

    internal void OnAdsReady(AdsInitResult result)
    {
        frames.WriteByte((byte)ReplayRecord.AdsReady);
        frames.WriteByte(result.IsReady ? (byte)1 : (byte)0);
        frames.WriteString(result.Message ?? string.Empty);
    }

    internal void OnAdEvent(ReplayRecord kind, int ad)
    {
        frames.WriteByte((byte)kind);
        frames.WriteVarint((ulong)ad);
    }

    internal void OnAdFailure(ReplayRecord kind, int ad, AdFailure failure)
    {
        OnAdEvent(kind, ad);
        frames.WriteByte((byte)failure.Kind);
        frames.WriteString(failure.Reason ?? string.Empty);
    }

    internal void OnAdReward(int ad, AdReward reward)
    {
        OnAdEvent(ReplayRecord.AdReward, ad);
        frames.WriteString(reward.Type ?? string.Empty);
        frames.WriteSigned(reward.Amount);
    }

    /// <summary>
    /// The host's clock, read to the microsecond. Every reading is written down as the step from the one
    /// before, so a replay hands the world the very same seconds, in the same order.
    /// </summary>
    /// <remarks>
    /// The date is the start's plus the seconds read, as a replay reckons it, so what the game decides by
    /// the calendar (the day's shaft) comes out the same when the run is played again.
    /// </remarks>
    private sealed class RecordingClock(ReplayRecorder recorder, IClock inner, DateTime utcStart) : IClock
    {
        private long last;

        public double Seconds
        {
            get
            {
                // A clock never runs back; the step is what the world would see.
                var micros = Math.Max((long)Math.Round(inner.Seconds * ReplayTime.MICROS_PER_SECOND), last);
                recorder.OnClock(micros - last);
                last = micros;
                return ReplayTime.ToSeconds(micros);
            }
        }

        public DateTime UtcNow => utcStart.AddTicks(last * 10);
    }
}
