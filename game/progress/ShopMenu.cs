using System.Globalization;

/// <summary>One look's card in the shop: its button, title, and the line under it (the price, OWNED or WORN).</summary>
public sealed class ShopCard
{
    public UiButton? button;
    public UiText? price;
    public UiImage? priceIcon;
    public UiRect? rect;
}

/// <summary>
/// The shop: a card per leader look, the chosen card's details with its one action (buy, wear), and the wallet.
/// It opens from the SHOP buttons of the start screen (before the run starts) and of the win layer, or with Tab or
/// the pad's Y there; the arrow keys, WASD or the pad move the choice, Enter, Space or the pad's A act on it, and
/// Esc, Tab or the pad's B go back. The chosen card is tried on the leader while the shop is open; going back
/// dresses it again in the look it wears. Buying without the diamonds says how many are missing and changes nothing.
/// </summary>
public class ShopMenu : KeyHolder
{
    /// <summary>Cards per row of the grid (the arrow keys move by one, or by a row).</summary>
    public const int Columns = 3;

    public PlayerProgress? progress;
    public LeaderOutfit? outfit;
    public GameUi? gameUi;
    public UiBaseLayer? layer;
    public ShopCard[] cards = Array.Empty<ShopCard>();
    /// <summary>The frame drawn round the chosen card.</summary>
    public UiRect? focusFrame;
    public UiImage? detailIcon;
    public Texture2D[] icons = Array.Empty<Texture2D>();
    public UiText? txt_title, txt_price, txt_message, txt_wallet, txt_action;
    public UiButton? actionButton, closeButton;
    public UiImage? actionImage;
    /// <summary>The SHOP button of the start screen, shown while the run waits for its first touch.</summary>
    public UiButton? startButton;
    /// <summary>The SHOP button of the win layer.</summary>
    public UiButton? winButton;
    public PunchScale? messagePop;
    /// <summary>The HUD's wallet, hidden while the shop shows its own.</summary>
    public GameObject? hudWallet;

    public static readonly Color BuyColor = Color.FromHex(0x2EC4B6);
    public static readonly Color WearColor = Color.FromHex(0x3D5A80);
    public static readonly Color WornColor = new(0.42f, 0.42f, 0.45f, 0.92f);
    public static readonly Color MessageGood = Color.FromHex(0x9BF6C8);
    public static readonly Color MessageBad = Color.FromHex(0xFF6B6B);

    /// <summary>The card chosen (an index into <see cref="LeaderLooks.All"/>).</summary>
    public int selected { get; private set; }

    /// <summary>What the last action did (null before the first).</summary>
    public ShopResult? lastResult { get; private set; }

    public bool IsOpen => layer != null && layer.IsOpen;

    private int _closedFrame = -1;

    /// <summary>Whether the shop takes the keys this frame (open, or closed in this frame).</summary>
    public override bool HoldsKeys => IsOpen || _closedFrame == GameObject.World.Time.FrameCount;

    protected override void Awake()
    {
        if (startButton != null) startButton.OnClick += Open;
        if (winButton != null) winButton.OnClick += Open;
        if (closeButton != null) closeButton.OnClick += Close;
        if (actionButton != null) actionButton.OnClick += Act;
        for (int i = 0; i < cards.Length; i++)
        {
            int index = i;
            if (cards[i].button != null) cards[i].button!.OnClick += () => Select(index);
        }
    }

    protected override void OnDestroy()
    {
        if (startButton != null) startButton.OnClick -= Open;
        if (winButton != null) winButton.OnClick -= Open;
        if (closeButton != null) closeButton.OnClick -= Close;
        if (actionButton != null) actionButton.OnClick -= Act;
        if (progress != null) progress.wardrobe.changed -= OnWorn;
    }

    protected override void Start()
    {
        layer?.CloseUi();
        if (progress != null)
        {
            progress.wardrobe.changed -= OnWorn;
            progress.wardrobe.changed += OnWorn;
            outfit?.Wear(progress.wardrobe.current);
        }
        ShowStartButton();
    }

    private void OnWorn(LeaderLook look)
    {
        if (!IsOpen) outfit?.Wear(look);
    }

    protected override void Update()
    {
        ShowStartButton();
        // The pause layer (over the shop) takes the keys while it is open, and in the frame it closes.
        if (gameUi?.pauseMenu is { HoldsKeys: true }) return;
        var world = GameObject.World;
        var input = world.Input;
        if (!IsOpen)
        {
            if ((input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.PadY)) && CanOpen()) Open();
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.PadB)) { Close(); return; }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA)) { Act(); return; }
        int n = cards.Length > 0 ? cards.Length : LeaderLooks.All.Length;
        int move = 0;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetKeyDown(Key.PadRight)) move = 1;
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.PadLeft)) move = -1;
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetKeyDown(Key.PadDown)) move = Columns;
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.PadUp)) move = -Columns;
        if (move != 0) Select(((selected + move) % n + n) % n);
    }

    /// <summary>Whether a SHOP button is where the player is: the start screen before the run, or the win layer.</summary>
    public bool CanOpen()
    {
        if (gameUi != null && gameUi._update) return false;
        if (gameUi?.pauseMenu is { IsPaused: true }) return false;
        bool start = startButton != null && startButton.IsActiveAndEnabled;
        bool win = gameUi?.uiWin != null && gameUi.uiWin.IsOpen;
        return start || win;
    }

    /// <summary>The start screen's button shows while the run waits for its first touch.</summary>
    private void ShowStartButton()
    {
        if (startButton == null) return;
        bool waiting = gameUi?.uiPlay?.slideToPlay is { } hint && hint.ActiveInHierarchy && !IsOpen;
        if (startButton.GameObject.ActiveSelf != waiting) startButton.GameObject.SetActive(waiting);
    }

    public void Open()
    {
        if (IsOpen || progress == null) return;
        layer?.OpenUi();
        hudWallet?.SetActive(false);
        int worn = Array.FindIndex(LeaderLooks.All, l => l.id == progress.wardrobe.current.id);
        lastResult = null;
        if (txt_message != null) txt_message.Text = "";
        Select(Math.Max(0, worn), quiet: true);
        AudioManager.play = "Tick";
    }

    public void Close()
    {
        if (!IsOpen) return;
        layer?.CloseUi();
        hudWallet?.SetActive(true);
        _closedFrame = GameObject.World.Time.FrameCount;
        if (progress != null) outfit?.Wear(progress.wardrobe.current);
        ShowStartButton();
    }

    /// <summary>Chooses a card: its details are shown and the leader tries the look on.</summary>
    public void Select(int index) => Select(index, quiet: false);

    private void Select(int index, bool quiet)
    {
        if (index < 0 || index >= LeaderLooks.All.Length) return;
        if (index != selected && txt_message != null) txt_message.Text = "";
        selected = index;
        outfit?.Wear(LeaderLooks.All[index]);
        if (!quiet) AudioManager.play = "Tick";
        Refresh();
    }

    /// <summary>The action on the chosen card: wear it when owned, else buy it (and wear it) when the wallet allows.</summary>
    public void Act()
    {
        if (progress == null || !IsOpen) return;
        var look = LeaderLooks.All[selected];
        var result = progress.wardrobe.Take(look.id, progress.wallet);
        lastResult = result;
        string message;
        bool good = true;
        switch (result)
        {
            case ShopResult.Bought:
                message = look.title + " IS YOURS!";
                AudioManager.play = "Diamond";
                break;
            case ShopResult.Chosen:
                message = "NOW WEARING " + look.title;
                AudioManager.play = "Tick";
                break;
            case ShopResult.AlreadyChosen:
                message = "ALREADY WEARING " + look.title;
                break;
            case ShopResult.NotEnoughDiamonds:
                int missing = look.price - progress.wallet.diamonds;
                message = "NOT ENOUGH DIAMONDS: " + missing.ToString(CultureInfo.InvariantCulture) + " MORE NEEDED";
                good = false;
                AudioManager.play = "Clash";
                break;
            default:
                message = "";
                break;
        }
        if (txt_message != null) { txt_message.Text = message; txt_message.Color = good ? MessageGood : MessageBad; }
        messagePop?.Play();
        Refresh();
    }

    /// <summary>Writes the cards, the details and the wallet.</summary>
    public void Refresh()
    {
        if (progress == null) return;
        var wardrobe = progress.wardrobe;
        for (int i = 0; i < cards.Length && i < LeaderLooks.All.Length; i++)
        {
            var look = LeaderLooks.All[i];
            var card = cards[i];
            bool owned = wardrobe.Owns(look.id), worn = wardrobe.current.id == look.id;
            if (card.price != null)
            {
                card.price.Text = worn ? "WORN" : owned ? "OWNED" : look.price.ToString(CultureInfo.InvariantCulture);
                card.price.Color = worn ? MessageGood : owned ? Color.White : look.price > progress.wallet.diamonds ? new Color(1f, 1f, 1f, 0.55f) : Color.White;
            }
            card.priceIcon?.GameObject.SetActive(!owned);
        }
        if (focusFrame != null && selected < cards.Length && cards[selected].rect is { } r)
            focusFrame.AnchoredPosition = r.AnchoredPosition;

        var chosen = LeaderLooks.All[selected];
        bool chosenOwned = wardrobe.Owns(chosen.id), chosenWorn = wardrobe.current.id == chosen.id;
        if (txt_title != null) txt_title.Text = chosen.title;
        if (detailIcon != null && selected < icons.Length) detailIcon.Sprite = icons[selected];
        if (txt_price != null)
            txt_price.Text = chosenOwned ? "OWNED" : chosen.price.ToString(CultureInfo.InvariantCulture) + " DIAMONDS";
        if (txt_action != null) txt_action.Text = chosenWorn ? "WORN" : chosenOwned ? "WEAR" : "BUY";
        if (actionImage != null) actionImage.Color = chosenWorn ? WornColor : chosenOwned ? WearColor : BuyColor;
        if (txt_wallet != null) txt_wallet.Text = NumberText.Of(progress.wallet.diamonds);
    }
}
