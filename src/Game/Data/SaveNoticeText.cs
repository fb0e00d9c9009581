using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;
using Silkfall.Engine.UI;

namespace Silkfall.Game.Data;

/// <summary>
/// A line on the title when this session saves nothing, saying why and where the data lives, so a
/// player does not find out at the next launch that a run's progress is gone. Hidden otherwise.
/// </summary>
public sealed class SaveNoticeText : Component
{
    /// <summary>The notice for <paramref name="store"/>, or null when its saves go through.</summary>
    public static string? NoticeFor(IPreferences store) =>
        store is JsonFilePreferences { ReadOnlyReason: { } reason } file
            ? $"Progress is not being saved: {reason}. Data folder: {file.DataDirectory}"
            : null;

    protected override void Start()
    {
        var notice = NoticeFor(World.Saves.Store);
        if (notice == null || GameObject.GetComponent<UiText>() is not { } text)
        {
            GameObject.SetActive(false);
            return;
        }

        text.Wrap = true;
        text.Text = notice;
    }
}
