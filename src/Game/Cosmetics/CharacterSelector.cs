using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;
using Silkfall.Game.Data;

namespace Silkfall.Game.Cosmetics;

/// <summary>
/// The cosmetic catalogue of a world: which webs and characters are owned, which are selected, and who
/// hears of a new web selection. Built from the catalogue arrays as it wakes; the first item of each is
/// always owned.
/// </summary>
public sealed class CharacterSelector : SingletonT<CharacterSelector>, IWebStyleSource
{
    /// <summary>An entry of the catalogue with its owned flag, stored under its prefixed name.</summary>
    public sealed class Item<T> where T : Selection
    {
        private readonly UserDataManager? data;
        private bool isUnlocked;

        internal Item(T selection, UserDataManager? data)
        {
            this.selection = selection;
            this.data = data;
            userDataKey = selection.GetPrefixedName();
            isUnlocked = data?.GetBool(userDataKey) ?? false;
        }

        public T selection { get; }

        public string userDataKey { get; }

        public T Get() => selection;

        public string GetName() => selection.name;

        public bool IsUnlocked() => isUnlocked;

        /// <summary>Owns it from now on, saved at once.</summary>
        public void SetUnlocked()
        {
            isUnlocked = true;
            if (data != null)
            {
                data.SetBool(userDataKey, true);
                data.Saves.SaveNow();
            }
        }

        /// <summary>Takes the flag a purchase has already written with its debit.</summary>
        internal void MarkBought() => isUnlocked = true;

        public override string ToString() => $"{userDataKey} ({(isUnlocked ? "owned" : "locked")})";
    }

    /// <summary>The character catalogue. Set before the selector wakes.</summary>
    public CharacterSelection[] characters = [];

    /// <summary>The web catalogue, in the store's order. Set before the selector wakes.</summary>
    public WebSelection[] webs = [];

    private readonly List<Item<CharacterSelection>> characterItems = new(4);
    private readonly List<Item<WebSelection>> webItems = new(8);
    private readonly List<Action<IWebStyle>> onSelectedWebActions = new(4);
    private Item<CharacterSelection>? selectedCharacter;
    private Item<WebSelection>? selectedWeb;

    public IReadOnlyList<Item<CharacterSelection>> GetCharacters() => characterItems;

    public IReadOnlyList<Item<WebSelection>> GetWebs() => webItems;

    public Item<CharacterSelection>? GetSelectedCharacter() => selectedCharacter;

    public Item<WebSelection>? GetSelectedWeb() => selectedWeb;

    /// <summary>The web item called <paramref name="name"/>, or null.</summary>
    public Item<WebSelection>? FindWeb(string name)
    {
        for (var i = 0; i < webItems.Count; i++)
        {
            if (webItems[i].GetName() == name)
            {
                return webItems[i];
            }
        }

        return null;
    }

    public void SelectCharacter(Item<CharacterSelection> item)
    {
        ArgumentNullException.ThrowIfNull(item);
        selectedCharacter = item;
        UserDataManager.Find(World)?.selectedCharacter.Set(item.GetName());
    }

    public void SelectWeb(Item<WebSelection> item)
    {
        ArgumentNullException.ThrowIfNull(item);
        selectedWeb = item;
        UserDataManager.Find(World)?.selectedWebMaterial.Set(item.GetName());
        var style = item.Get();
        style.warm?.Invoke(World);
        for (var i = 0; i < onSelectedWebActions.Count; i++)
        {
            onSelectedWebActions[i](style);
        }
    }

    /// <summary>Wears the style called <paramref name="name"/> for this session only: not bought, not remembered.</summary>
    public bool Preview(string name)
    {
        if (FindWeb(name) is not { } item)
        {
            Log.Warning($"=== No web style called '{name}'; keeping {selectedWeb?.GetName()}");
            return false;
        }

        selectedWeb = item;
        var style = item.Get();
        style.warm?.Invoke(World);
        for (var i = 0; i < onSelectedWebActions.Count; i++)
        {
            onSelectedWebActions[i](style);
        }

        return true;
    }

    /// <summary>Tells <paramref name="action"/> the current web at once, then every later selection.</summary>
    public void AddOnSelectedWebAction(Action<IWebStyle> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (selectedWeb != null)
        {
            action(selectedWeb.Get());
        }

        onSelectedWebActions.Add(action);
    }

    public void RemoveOnSelectedWebAction(Action<IWebStyle> action) => onSelectedWebActions.Remove(action);

    protected override void Awake()
    {
        var data = UserDataManager.Find(World);
        if (FillupAndGetSelected(characters, data?.selectedCharacter.Get(), characterItems, data) is { } character)
        {
            SelectCharacter(character);
        }

        if (FillupAndGetSelected(webs, data?.selectedWebMaterial.Get(), webItems, data) is { } web)
        {
            SelectWeb(web);
        }

    }

    /// <summary>
    /// Makes the items of <paramref name="records"/> and picks the stored one when it is owned, else the
    /// first. The first item is owned from the start; with two of one name the first owned one wins.
    /// </summary>
    private static Item<T>? FillupAndGetSelected<T>(T[] records, string? storedName, List<Item<T>> items, UserDataManager? data)
        where T : Selection
    {
        items.Clear();
        Item<T>? picked = null;
        for (var i = 0; i < records.Length; i++)
        {
            var item = new Item<T>(records[i], data);
            if (!item.IsUnlocked() && items.Count == 0)
            {
                item.SetUnlocked();
            }

            if (picked == null && item.IsUnlocked() && item.GetName() == storedName)
            {
                picked = item;
            }

            items.Add(item);
        }

        if (items.Count == 0)
        {
            Log.Warning($"=== CharacterSelector: the {typeof(T).Name} catalogue is empty");
            return null;
        }

        return picked ?? items[0];
    }
}
