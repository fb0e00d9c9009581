using Silkfall.Engine.Core;

namespace Silkfall.Engine.Platform;

/// <summary>
/// No game-services provider (the desktop, headless runs): never signed in, and every request answers
/// <see cref="ServiceStatus.NotAvailable"/>, so a caller waiting on a callback always gets one. Given a
/// queue, the answers come in the next frame rather than inside the call, as a real provider's would.
/// </summary>
public sealed class NoGameServices : IGameServicesPlatform
{
    private readonly MainThreadQueue? answers;

    public NoGameServices(MainThreadQueue? answers = null)
    {
        this.answers = answers;
    }

    public bool IsSignedIn => false;

    public string PlayerId => "";

    public void SetDebugLogging(bool enabled)
    {
    }

    public void Activate()
    {
    }

    public void SignIn(Action<ServiceStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Answer(() => onDone(ServiceStatus.NotAvailable));
    }

    public void ShowLeaderboards()
    {
    }

    public void ReportScore(string leaderboardId, long value, Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Answer(() => onDone(false));
    }

    public void LoadScores(ScoreQuery query, Action<ScoresResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Answer(() => onDone(ScoresResult.Failed(ServiceStatus.NotAvailable)));
    }

    public void LoadProfiles(IReadOnlyList<string> playerIds, Action<ProfilesResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Answer(() => onDone(ProfilesResult.Failed(ServiceStatus.NotAvailable)));
    }

    private void Answer(Action answer)
    {
        if (answers != null)
        {
            answers.Post(answer);
        }
        else
        {
            answer();
        }
    }
}
