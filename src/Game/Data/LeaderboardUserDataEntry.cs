using Silkfall.Engine.Storage;

namespace Silkfall.Game.Data;

/// <summary>
/// A best value that is also posted online. Update listeners hear every result offered (so each run is
/// posted); change listeners hear only when the stored best is set.
/// </summary>
public sealed class LeaderboardUserDataEntry
{
    private readonly IntUserDataEntry dataEntry;
    private readonly ListenerSet<int> onChangeListeners = new();
    private readonly ListenerSet<int> onUpdateListeners = new();

    public LeaderboardUserDataEntry(PreferencesSaver saves, string name)
    {
        dataEntry = new IntUserDataEntry(saves, name, 0, 0, int.MaxValue);
    }

    public string Name => dataEntry.Name;

    public void AddOnChangeListener(Action<int> onChange) => onChangeListeners.Add(onChange);

    public void AddOnUpdateListener(Action<int> onUpdate) => onUpdateListeners.Add(onUpdate);

    /// <summary>Offers a run's result: always posted, stored only when it beats the best.</summary>
    public void UpdateLeaderboard(int newScore)
    {
        onUpdateListeners.Notify(newScore, Name);
        if (Get() < newScore)
        {
            Set(newScore);
        }
    }

    /// <summary>Stores a new best without comparing (the online best after sign-in may be higher).</summary>
    public void Set(int score)
    {
        dataEntry.Set(score);
        onChangeListeners.Notify(score, Name);
    }

    public int Get() => dataEntry.Get();

    public override string ToString() => dataEntry.ToString();
}
