namespace Silkfall.Game.Services.Ads;

/// <summary>One platform ad as the ad manager uses it, whatever its kind.</summary>
public interface IAdWrapper
{
    bool IsLoaded();

    void Show();

    void Destroy();
}
