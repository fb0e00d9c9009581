namespace Silkfall.Game.Fireflies;

/// <summary>Hears every new run level.</summary>
public interface IUpgradeListener
{
    /// <summary>True when <paramref name="newLevel"/> brought something to announce with the upgrade sound and flash.</summary>
    bool OnUpgrade(int newLevel);
}
