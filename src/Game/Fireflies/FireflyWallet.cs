using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Data;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// The world's firefly balance, kept in the <c>collectedFireflies</c> entry: runs pay into it and the
/// web store spends from it. Listeners hear the amount of each change (not the new balance), in the
/// order they joined. The balance never goes below zero: a spend it cannot cover changes nothing.
/// </summary>
/// <remarks>
/// A purchase is saved at once with its unlock flag in the same write, so a kill right after it keeps
/// both or, if the write itself is cut short, neither: never the fireflies gone and the web still locked.
/// </remarks>
public sealed class FireflyWallet
{
    private readonly UserDataManager? data;
    private readonly IntUserDataEntry? entry;
    private readonly ListenerList<int> onNewScoreActions = new();
    private int value;

    /// <param name="data">The world's player data; null keeps the balance in memory only (tools and tests without it).</param>
    internal FireflyWallet(UserDataManager? data)
    {
        this.data = data;
        entry = data?.collectedFireflies;
        value = entry?.Get() ?? 0;
    }

    internal IntUserDataEntry? Entry => entry;

    /// <summary>The world's wallet, read from its player data when first asked for (and again after that data is read afresh).</summary>
    public static FireflyWallet Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var data = UserDataManager.Find(world);
        var wallet = world.Services.Find<FireflyWallet>();
        if (wallet == null || !ReferenceEquals(wallet.Entry, data?.collectedFireflies))
        {
            wallet = new FireflyWallet(data);
            world.Services.Set(wallet);
        }

        return wallet;
    }

    public int GetValue() => value;

    public void AddOnNewScore(Action<int> onNewScore) => onNewScoreActions.Add(onNewScore);

    public void RemoveOnNewScore(Action<int> onNewScore) => onNewScoreActions.Remove(onNewScore);

    /// <summary>Pays fireflies in (a run's catch). The stored value is saved with the frame.</summary>
    public void Add(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);

        // A balance that wrapped around would read as a debt.
        var change = (int)Math.Min((long)value + amount, int.MaxValue) - value;
        Change(change);
    }

    /// <summary>Spends <paramref name="amount"/> if the balance covers it; otherwise false and nothing changes.</summary>
    public bool TrySpend(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        if (amount > value)
        {
            return false;
        }

        Change(-amount);
        return true;
    }

    /// <summary>
    /// Buys what <paramref name="unlockKey"/> names ("Web_" + name): when the balance covers
    /// <paramref name="cost"/> and it is not owned yet, debits the cost, sets the flag and saves both in
    /// one write before returning. Otherwise false and nothing changes.
    /// </summary>
    public bool TryPurchase(int cost, string unlockKey)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cost);
        ArgumentException.ThrowIfNullOrEmpty(unlockKey);
        if (data == null)
        {
            Log.Warning($"Cannot buy '{unlockKey}': this world keeps no player data.");
            return false;
        }

        if (cost > value || data.GetBool(unlockKey))
        {
            return false;
        }

        value -= cost;
        entry!.Set(value);
        data.SetBool(unlockKey, true);
        data.Saves.SaveNow();
        onNewScoreActions.Notify(-cost, entry.Name);
        return true;
    }

    /// <summary>
    /// One change of either sign, as a run pays in or a price is taken out. A spend the balance cannot
    /// cover is refused with a log line rather than leaving a debt.
    /// </summary>
    public void AddScore(int score)
    {
        if (score >= 0)
        {
            Add(score);
        }
        else if (score == int.MinValue || !TrySpend(-score))
        {
            Log.Warning($"Refused to spend {-(long)score} fireflies from a balance of {value}.");
        }
    }

    private void Change(int change)
    {
        value += change;
        entry?.Set(value);
        onNewScoreActions.Notify(change, entry?.Name ?? "collectedFireflies");
    }
}
