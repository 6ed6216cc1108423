/// <summary>What happened to a request in the shop.</summary>
public enum ShopResult { Bought, Chosen, AlreadyChosen, NotEnoughDiamonds, Unknown }

/// <summary>
/// The leader looks the player owns (the preference "owned_skins") and the one worn ("skin"). The first look is
/// always owned. Names the shop does not sell are dropped from the owned list, and a worn look that is unknown or
/// not owned goes back to the first; each with one log line.
/// </summary>
public sealed class Wardrobe
{
    public const string PrefSkin = "skin";
    public const string PrefOwned = "owned_skins";

    private readonly IPreferences _prefs;
    private readonly List<string> _owned = new();

    public Wardrobe(IPreferences prefs, ILog log)
    {
        _prefs = prefs;
        _owned.Add(LeaderLooks.Default);
        var stored = prefs.GetStrings(PrefOwned);
        var unknown = new List<string>();
        if (stored != null)
            foreach (var id in stored)
            {
                if (LeaderLooks.Find(id) == null) { unknown.Add(id); continue; }
                if (!_owned.Contains(id)) _owned.Add(id);
            }
        if (unknown.Count > 0)
            log.Warning($"Wardrobe: \"{PrefOwned}\" named looks the shop does not sell ({Names(unknown)}); dropped.");

        string? worn = prefs.GetString(PrefSkin);
        if (worn != null && !_owned.Contains(worn))
        {
            log.Warning(LeaderLooks.Find(worn) == null
                ? $"Wardrobe: the saved \"{PrefSkin}\" \"{Clip(worn)}\" is not a look the shop sells; wearing \"{LeaderLooks.Default}\"."
                : $"Wardrobe: the saved \"{PrefSkin}\" \"{worn}\" is not owned; wearing \"{LeaderLooks.Default}\".");
            worn = null;
        }
        current = LeaderLooks.Find(worn) ?? LeaderLooks.All[0];
        Save();
    }

    /// <summary>The look the leader wears.</summary>
    public LeaderLook current { get; private set; }

    /// <summary>Raised after the worn look changed.</summary>
    public event Action<LeaderLook>? changed;

    public bool Owns(string id) => _owned.Contains(id);

    public IReadOnlyList<string> owned => _owned;

    /// <summary>
    /// The shop's one action on a look: an owned look is worn; one not owned is bought from <paramref name="wallet"/>
    /// and worn when the wallet holds its price, and otherwise nothing changes.
    /// </summary>
    public ShopResult Take(string id, Wallet wallet)
    {
        var look = LeaderLooks.Find(id);
        if (look == null) return ShopResult.Unknown;
        if (Owns(id))
        {
            if (current.id == id) return ShopResult.AlreadyChosen;
            Wear(look);
            return ShopResult.Chosen;
        }
        if (!wallet.TrySpend(look.price)) return ShopResult.NotEnoughDiamonds;
        _owned.Add(id);
        Wear(look);
        return ShopResult.Bought;
    }

    private void Wear(LeaderLook look)
    {
        current = look;
        Save();
        changed?.Invoke(look);
    }

    private void Save()
    {
        _prefs.SetStrings(PrefOwned, _owned);
        _prefs.SetString(PrefSkin, current.id);
    }

    private static string Names(List<string> ids) => string.Join(", ", ids.Take(5).Select(i => "\"" + Clip(i) + "\"")) + (ids.Count > 5 ? ", ..." : "");

    private static string Clip(string s) => s.Length <= 32 ? s : s[..32] + "...";
}
