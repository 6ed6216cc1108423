using System.Globalization;

/// <summary>
/// The diamonds saved up over won levels (the preference "wallet"), spent in the shop. It is never negative:
/// a stored value below 0 (or one that is not a whole number) starts again from 0 with one log line, and a
/// payout that would pass the largest whole number fills the wallet to it.
/// </summary>
public sealed class Wallet
{
    public const string Pref = "wallet";

    private readonly IPreferences _prefs;
    private readonly ILog _log;

    public Wallet(IPreferences prefs, ILog log)
    {
        _prefs = prefs;
        _log = log;
        int stored = prefs.GetInt(Pref, 0);
        if (stored < 0)
        {
            _log.Warning($"Wallet: the saved \"{Pref}\" was {stored.ToString(CultureInfo.InvariantCulture)}; it starts again from 0.");
            stored = 0;
        }
        diamonds = stored;
        // Written at once, as the level is: a bad value is replaced, and a first launch has its 0 on disk.
        _prefs.SetInt(Pref, diamonds);
    }

    /// <summary>The diamonds in the wallet.</summary>
    public int diamonds { get; private set; }

    /// <summary>Raised after the wallet changed, with the new amount.</summary>
    public event Action<int>? changed;

    /// <summary>Adds a payout (nothing for 0 or less) and returns what was added.</summary>
    public int Add(long amount)
    {
        if (amount <= 0) return 0;
        long total = diamonds + amount;
        if (total > int.MaxValue)
        {
            _log.Warning($"Wallet: full at {int.MaxValue.ToString(CultureInfo.InvariantCulture)} diamonds; the rest of a payout of {amount.ToString(CultureInfo.InvariantCulture)} is not kept.");
            total = int.MaxValue;
        }
        int added = (int)(total - diamonds);
        Set((int)total);
        return added;
    }

    /// <summary>Takes <paramref name="price"/> out when the wallet holds that much; otherwise changes nothing and returns false.</summary>
    public bool TrySpend(int price)
    {
        if (price < 0 || price > diamonds) return false;
        Set(diamonds - price);
        return true;
    }

    private void Set(int value)
    {
        if (value == diamonds) return;
        diamonds = value;
        _prefs.SetInt(Pref, value);
        changed?.Invoke(value);
    }
}
