/*
 * Tests how diamonds, best scores and leader looks are changed, saved and read back, including
 * from damaged stored values. Tests that need stored data write it through Prefs, build a Wallet,
 * BestScores or Wardrobe on it, and check results and warnings. Persistence is proved by building
 * a second object on a new FilePreferences over the same file, so nothing can come from the first
 * one's memory.
 */
using FourSides.Engine;

namespace Game.Tests.Progress;

public class ProgressTests
{
    private static string PrefsFile(TestWorld t) => System.IO.Path.Combine(t.DataPath, "preferences.json");

    /// <summary>
    /// Given values, the file is overwritten with them before it is opened. With null it is left
    /// alone, so a second call in the same test reads whatever the earlier objects saved there.
    /// </summary>
    private static FilePreferences Prefs(TestWorld t, string? values = null)
    {
        if (values != null) File.WriteAllText(PrefsFile(t), "{\"version\":1,\"values\":{" + values + "}}");
        return new FilePreferences(PrefsFile(t), t.Log);
    }

    /// <summary>
    /// The last column is part of the expected warning, or null when none may appear. An absent
    /// wallet counts as 0 without a warning, while a negative, a text and 1e12, which is beyond the
    /// int range, each reset to 0 with one.
    /// </summary>
    [Theory]
    [InlineData("\"wallet\":120", 120, null)]
    [InlineData("", 0, null)]
    [InlineData("\"wallet\":-5", 0, "was -5")]
    [InlineData("\"wallet\":\"lots\"", 0, "not a whole number")]
    [InlineData("\"wallet\":1e12", 0, "not a whole number")]
    public void A_stored_wallet_is_read_and_a_bad_one_starts_again_from_0_with_one_line(string values, int expected, string? line)
    {
        using var t = new TestWorld();
        if (line != null) t.Expect(line, LogKind.Warning);
        var wallet = new Wallet(Prefs(t, values), t.Log);
        Assert.Equal(expected, wallet.diamonds);
        Assert.Equal(line == null ? 0 : 1, t.Log.Lines.Count(l => l.Kind == LogKind.Warning));
        // Written back at once: the next start reads it cleanly.
        Assert.Equal(expected, new Wallet(Prefs(t), t.Log).diamonds);
        // The count has not grown since the first wallet: the bad value was replaced in the file,
        // so the second read had nothing to report.
        Assert.Equal(line == null ? 0 : 1, t.Log.Lines.Count(l => l.Kind == LogKind.Warning));
    }

    [Fact]
    public void The_wallet_never_goes_negative_nor_past_the_largest_whole_number()
    {
        using var t = new TestWorld();
        t.Expect("Wallet: full", LogKind.Warning);
        var wallet = new Wallet(Prefs(t), t.Log);
        Assert.Equal(0, wallet.Add(-40));
        Assert.Equal(300, wallet.Add(300));
        Assert.False(wallet.TrySpend(301));
        Assert.False(wallet.TrySpend(-1));
        Assert.Equal(300, wallet.diamonds);
        Assert.True(wallet.TrySpend(300));
        Assert.Equal(0, wallet.diamonds);
        wallet.Add(int.MaxValue - 10);
        // Add returns what was really credited, not the new balance: only 10 fit below
        // int.MaxValue, so 990 of the 1000 are dropped. The same rule makes Add(-40) return 0
        // above.
        Assert.Equal(10, wallet.Add(1000));
        Assert.Equal(int.MaxValue, wallet.diamonds);
        Assert.Equal(int.MaxValue, new Wallet(Prefs(t), t.Log).diamonds);
    }

    [Fact]
    public void Best_scores_keep_the_highest_win_per_level_and_say_when_one_is_beaten()
    {
        using var t = new TestWorld();
        t.Expect("Best scores: 3 saved entries", LogKind.Warning);
        // Three of the four entries are unusable: level 0, the key x and the score -2. They are
        // counted together in a single warning, and only level 1 with 300 survives.
        var bests = new BestScores(Prefs(t, "\"best_scores\":{\"1\":300,\"0\":5,\"x\":9,\"3\":-2}"), t.Log);
        Assert.Equal(300, bests.Of(1));
        Assert.Null(bests.Of(3));
        // Record returns the best held before the call and whether it was beaten. A first score,
        // as for level 2, gives (null, false) but is still stored, as the reload shows.
        Assert.Equal((300, false), bests.Record(1, 200));
        Assert.Equal((300, true), bests.Record(1, 644));
        Assert.Equal((null, false), bests.Record(2, 50));
        var again = new BestScores(Prefs(t), t.Log);
        Assert.Equal(644, again.Of(1));
        Assert.Equal(50, again.Of(2));
        Assert.Null(again.Of(3));
    }

    [Fact]
    public void The_shop_buys_with_enough_diamonds_wears_owned_looks_and_changes_nothing_without()
    {
        using var t = new TestWorld();
        var prefs = Prefs(t);
        var wallet = new Wallet(prefs, t.Log);
        var wardrobe = new Wardrobe(prefs, t.Log);
        var cheap = LeaderLooks.All[1];
        var dear = LeaderLooks.All[^1];
        Assert.Equal(LeaderLooks.Default, wardrobe.current.id);
        // Enough for the second look with 10 left over, yet too little for the last one. This
        // relies on the last price being more than 10 above the second.
        wallet.Add(cheap.price + 10);

        Assert.Equal(ShopResult.NotEnoughDiamonds, wardrobe.Take(dear.id, wallet));
        Assert.Equal(cheap.price + 10, wallet.diamonds);
        Assert.False(wardrobe.Owns(dear.id));
        Assert.Equal(LeaderLooks.Default, wardrobe.current.id);

        Assert.Equal(ShopResult.Bought, wardrobe.Take(cheap.id, wallet));
        Assert.Equal(10, wallet.diamonds);
        Assert.Equal(cheap.id, wardrobe.current.id);
        Assert.Equal(ShopResult.AlreadyChosen, wardrobe.Take(cheap.id, wallet));
        // Changing between owned looks is free: after going back to the default and returning to
        // the bought look the wallet still holds 10.
        Assert.Equal(ShopResult.Chosen, wardrobe.Take(LeaderLooks.Default, wallet));
        Assert.Equal(ShopResult.Chosen, wardrobe.Take(cheap.id, wallet));
        Assert.Equal(10, wallet.diamonds);
        Assert.Equal(ShopResult.Unknown, wardrobe.Take("nope", wallet));

        var again = new Wardrobe(Prefs(t), t.Log);
        Assert.Equal(cheap.id, again.current.id);
        Assert.True(again.Owns(cheap.id));
        Assert.DoesNotContain(t.Log.Lines, l => l.Kind == LogKind.Warning);
    }

    /// <summary>
    /// In order: a look that does not exist, a real look that is not owned, an owned look listed
    /// beside an unknown one, and values of the wrong JSON type.
    /// </summary>
    [Theory]
    [InlineData("\"skin\":\"golden-unicorn\",\"owned_skins\":[\"classic\"]", "not a look the shop sells")]
    [InlineData("\"skin\":\"crown\",\"owned_skins\":[\"classic\"]", "is not owned")]
    [InlineData("\"skin\":\"mint\",\"owned_skins\":[\"mint\",\"bogus\"]", "does not sell")]
    [InlineData("\"skin\":4,\"owned_skins\":\"mint\"", "not a text")]
    public void A_bad_stored_look_falls_back_safely_with_a_log_line_and_keeps_what_is_owned(string values, string line)
    {
        using var t = new TestWorld();
        // A bad look gives two kinds of warning: one naming the particular fault and one
        // containing "holds".
        t.Expect(line, LogKind.Warning).Expect("holds", LogKind.Warning);
        var wardrobe = new Wardrobe(Prefs(t, values), t.Log);
        Assert.Contains(LeaderLooks.Default, wardrobe.owned);
        Assert.All(wardrobe.owned, id => Assert.NotNull(LeaderLooks.Find(id)));
        Assert.Contains(t.Log.Lines, l => l.Message.Contains(line));
        Assert.Contains(wardrobe.current.id, wardrobe.owned);
        // Only this case stores a worn look that is also owned, so mint must stay on while the
        // unknown id is dropped from the owned list.
        if (values.Contains("\"mint\",\"bogus\"")) Assert.Equal("mint", wardrobe.current.id);
        // What was written back reads without a word.
        int lines = t.Log.Lines.Count;
        _ = new Wardrobe(Prefs(t), t.Log);
        Assert.Equal(lines, t.Log.Lines.Count);
    }

    [Fact]
    public void Looks_have_distinct_names_and_rising_prices_and_the_first_is_free()
    {
        Assert.True(LeaderLooks.All.Length >= 8);
        Assert.Equal(0, LeaderLooks.All[0].price);
        // The rise is strict, so with the first price at 0 no other look can be free. The id is
        // passed as the failure message to show which look breaks the order.
        for (int i = 1; i < LeaderLooks.All.Length; i++) Assert.True(LeaderLooks.All[i].price > LeaderLooks.All[i - 1].price, LeaderLooks.All[i].id);
        Assert.Equal(LeaderLooks.All.Length, LeaderLooks.All.Select(l => l.id).Distinct().Count());
    }
}
