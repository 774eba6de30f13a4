using System.Globalization;
using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>
/// What the player owns and has selected, read from the store and written to it at once. At the
/// start it mends what it cannot use (a hand-edited or damaged value: an owned mark other than 1,
/// an item the shop does not sell, a selection not owned, stars out of 1 to 3): each is taken back
/// to its default, with one warning, so the next start finds it whole and says nothing.
/// </summary>
public sealed class Wardrobe
{
    private readonly IPreferenceStore _store;
    private readonly DebugLog _log;
    private readonly Dictionary<ShopKind, ShopItem> _selected = [];

    public Wardrobe(IPreferenceStore store, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        _store = store;
        _log = log;
        Mend();
        foreach (var kind in Enum.GetValues<ShopKind>())
        {
            _selected[kind] = _store.HasKey(ShopKeys.Selected(kind)) && Catalogue.ByCode(kind, _store.GetInt(ShopKeys.Selected(kind))) is { } item
                ? item
                : Catalogue.Default(kind);
        }
    }

    /// <summary>A selection changed: the looks follow it.</summary>
    public event Action<ShopItem>? Changed;

    public bool Owns(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item.Free || _store.GetInt(ShopKeys.Owned(item)) == 1;
    }

    public ShopItem Selected(ShopKind kind) => _selected[kind];

    public bool IsSelected(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return _selected[item.Kind] == item;
    }

    /// <summary>Stores <paramref name="item"/> as bought.</summary>
    public void MarkOwned(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!Owns(item))
        {
            _store.SetInt(ShopKeys.Owned(item), 1);
        }
    }

    /// <summary>Selects an owned item and stores it; false for one not owned.</summary>
    public bool Select(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!Owns(item))
        {
            return false;
        }
        if (_selected[item.Kind] == item)
        {
            return true;
        }
        _selected[item.Kind] = item;
        _store.SetInt(ShopKeys.Selected(item.Kind), item.Code);
        Changed?.Invoke(item);
        return true;
    }

    /// <summary>The best stars stored for course <paramref name="course"/>: 0 before its first win.</summary>
    public int BestStars(int course) => _store.GetInt(ShopKeys.Stars(course));

    /// <summary>Stores <paramref name="stars"/> for the course when they beat its best; true when they did.</summary>
    public bool OfferStars(int course, int stars)
    {
        if (course < 1 || stars is < 1 or > 3 || stars <= BestStars(course))
        {
            return false;
        }
        _store.SetInt(ShopKeys.Stars(course), stars);
        return true;
    }

    private void Mend()
    {
        foreach (var (key, value) in _store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (key.StartsWith(ShopKeys.OwnedPrefix, StringComparison.Ordinal))
            {
                var item = Catalogue.Find(key[ShopKeys.OwnedPrefix.Length..]);
                if (item is null || item.Free || value != 1)
                {
                    Drop(key, value, item is null ? "no item the shop sells" : item.Free ? "an item every player has" : "neither bought nor not");
                }
            }
            else if (key.StartsWith(ShopKeys.StarsPrefix, StringComparison.Ordinal))
            {
                var named = int.TryParse(key.AsSpan(ShopKeys.StarsPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var course) && course >= 1;
                if (!named || value is < 1 or > 3)
                {
                    Drop(key, value, named ? "no count of stars (1 to 3)" : "no course");
                }
            }
        }
        foreach (var kind in Enum.GetValues<ShopKind>())
        {
            var key = ShopKeys.Selected(kind);
            if (!_store.HasKey(key))
            {
                continue;
            }
            var code = _store.GetInt(key);
            var item = Catalogue.ByCode(kind, code);
            if (item is null || !Owns(item))
            {
                Drop(key, code, item is null ? "no item the shop sells" : $"{item.Name}, which was never bought");
            }
        }
    }

    private void Drop(string key, int value, string why)
    {
        _store.DeleteKey(key);
        _log.Warning(string.Create(CultureInfo.InvariantCulture, $"Stored {key} = {value} is {why}: the default is used."));
    }
}
