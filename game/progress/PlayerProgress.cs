using System.Globalization;

/// <summary>
/// What the player keeps from one run of the game to the next, beside the level number: the wallet of saved-up
/// diamonds, the best score of each level and the leader looks bought in the shop. A won level pays its
/// multiplied score into the wallet and is recorded as that level's best when it beats it. The level's own score,
/// its reports and its count-up are the game manager's and stay as they are.
/// </summary>
public class PlayerProgress : Component
{
    public GameManager? manager;

    public Wallet wallet { get; private set; } = null!;
    public BestScores bestScores { get; private set; } = null!;
    public Wardrobe wardrobe { get; private set; } = null!;

    /// <summary>The level, score and best before of the last win, and whether it beat that best.</summary>
    public int lastWinLevel { get; private set; }
    public int lastWinScore { get; private set; }
    public int? lastBestBefore { get; private set; }
    public bool lastBeaten { get; private set; }

    /// <summary>Raised after a win was paid in and recorded.</summary>
    public event Action? winRecorded;

    private GameManager? _subscribed;

    protected override void Awake()
    {
        var services = GameObject.World.Services;
        wallet = new Wallet(services.Preferences, services.Log);
        bestScores = new BestScores(services.Preferences, services.Log);
        wardrobe = new Wardrobe(services.Preferences, services.Log);
        services.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Wallet: {wallet.diamonds} diamonds; wearing \"{wardrobe.current.id}\", {wardrobe.owned.Count} of {LeaderLooks.All.Length} looks owned."));
    }

    protected override void Start()
    {
        _subscribed = manager ?? GameManager.instant;
        if (_subscribed == null) return;
        _subscribed.levelWon -= OnWon;
        _subscribed.levelWon += OnWon;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.levelWon -= OnWon;
    }

    private void OnWon(int multiplier, int score)
    {
        int level = GameManager.Level;
        if (score < 0) Log.Warning($"Progress: level {level} was won with a score of {score} (past the largest whole number); the wallet and the best score keep what they had.");
        int paid = wallet.Add(score);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Wallet: level {level} paid {paid} diamonds; {wallet.diamonds} in the wallet."));
        var (before, beaten) = bestScores.Record(level, score);
        lastWinLevel = level;
        lastWinScore = score;
        lastBestBefore = before;
        lastBeaten = beaten;
        winRecorded?.Invoke();
    }
}
