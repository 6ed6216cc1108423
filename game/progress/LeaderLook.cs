/// <summary>What a leader look adds to the figure besides its colours.</summary>
public enum LookAccessory { None, Cap, TopHat, Crown, Cape }

/// <summary>
/// One look the shop sells for the leader: its name in the saved preferences (<see cref="id"/>), the title shown,
/// the price in diamonds, the body's colour, an accessory with its colour, and the colour of the leader's trail.
/// </summary>
public sealed record LeaderLook(string id, string title, int price, Color body, LookAccessory accessory, Color accessoryColor, Color trail);

/// <summary>The shop's looks, cheapest first; the first is the leader's own and costs nothing.</summary>
public static class LeaderLooks
{
    public const string Default = "classic";

    public static readonly LeaderLook[] All =
    {
        new(Default, "CLASSIC", 0, Color.FromHex(0xFFC23A), LookAccessory.None, Color.White, new Color(1f, 1f, 1f, 0.2f)),
        new("mint", "MINT", 500, Color.FromHex(0x3DDC97), LookAccessory.None, Color.White, new Color(0.45f, 1f, 0.75f, 0.45f)),
        new("coral", "CORAL", 1000, Color.FromHex(0xFF6F59), LookAccessory.None, Color.White, new Color(1f, 0.55f, 0.45f, 0.45f)),
        new("cap", "RED CAP", 2000, Color.FromHex(0x4A95FF), LookAccessory.Cap, Color.FromHex(0xE63946), new Color(0.5f, 0.75f, 1f, 0.45f)),
        new("ember", "EMBER CAPE", 3500, Color.FromHex(0xFF8C42), LookAccessory.Cape, Color.FromHex(0xC1121F), new Color(1f, 0.4f, 0.15f, 0.5f)),
        new("tophat", "TOP HAT", 5000, Color.FromHex(0xB8B8C8), LookAccessory.TopHat, Color.FromHex(0x22223B), new Color(0.8f, 0.8f, 0.9f, 0.45f)),
        new("ghost", "GHOST", 7500, Color.FromHex(0xF1FAFF), LookAccessory.None, Color.White, new Color(0.4f, 0.95f, 1f, 0.55f)),
        new("midnight", "MIDNIGHT CAPE", 10000, Color.FromHex(0x3A3F8F), LookAccessory.Cape, Color.FromHex(0xFFD166), new Color(0.65f, 0.55f, 1f, 0.5f)),
        new("crown", "GOLD CROWN", 15000, Color.FromHex(0xFFE066), LookAccessory.Crown, Color.FromHex(0xFFB703), new Color(1f, 0.95f, 0.5f, 0.55f)),
    };

    /// <summary>The look named <paramref name="id"/>, or null for a name the shop does not sell.</summary>
    public static LeaderLook? Find(string? id)
    {
        if (id == null) return null;
        foreach (var l in All) if (l.id == id) return l;
        return null;
    }
}
