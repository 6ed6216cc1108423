using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Ui;

/// <summary>
/// What the level scene shows of the player's saved progress: the wallet beside the HUD's diamond counter, the
/// SHOP buttons of the start screen and the win layer, the win layer's BEST line, the shop itself, and the leader
/// dressed in the look it wears.
/// </summary>
public static class ProgressUi
{
    /// <summary>The shop's canvas: over the game's layers, under the pause layer.</summary>
    public const int ShopSortOrder = 40;
    public const float CardWidth = 170f, CardHeight = 150f, CardGap = 12f;

    private static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    private static readonly Color CardColor = new(1f, 1f, 1f, 0.10f);
    private static readonly Color Accent = Color.FromHex(0xFF9F1C);
    private static readonly Color Title = Color.FromHex(0xFFD166);
    private static readonly Color ShopColor = Color.FromHex(0x8338EC);

    /// <summary>The shop's figure of every look, in the order of <see cref="LeaderLooks.All"/> (the level built in stages paints them a few a stage).</summary>
    public static Texture2D[] PaintShopIcons()
    {
        var looks = LeaderLooks.All;
        var icons = new Texture2D[looks.Length];
        for (int i = 0; i < looks.Length; i++) icons[i] = ProgressSprites.Figure(looks[i], 128);
        return icons;
    }

    /// <summary>The player's progress, the leader's outfit, the wallet, the best line and the shop; <paramref name="shopIcons"/> from <see cref="PaintShopIcons"/> (painted here when null).</summary>
    public static PlayerProgress Build(World world, GameManager manager, StickmanLeader leader, Texture2D[]? shopIcons = null)
    {
        var progressObject = new GameObject("PlayerProgress");
        var progress = progressObject.AddComponent<PlayerProgress>(p => p.manager = manager);

        var figure = leader.GetComponent<StickmanAnimation>();
        var outfit = leader.GameObject.AddComponent<LeaderOutfit>(o => { o.body = figure?.body; o.rig = figure?.rig; o.trail = leader.trailRenderer; });

        var ui = manager.gameUi;
        var purse = ProgressSprites.Purse(64);
        var hudWallet = ui?.uiPlay != null ? WalletReadout(ui.uiPlay.Transform, progress, purse) : null;
        UiButton? startButton = null, winButton = null;
        if (ui?.uiPlay != null)
            startButton = ShopButton("ShopButton", ui.uiPlay.Transform, new Vector2(0f, 1f), new Vector2(24f, -96f), new Vector2(0f, 1f), "SHOP", "Tab");
        if (ui?.uiWin != null)
        {
            winButton = ShopButton("ShopButton", ui.uiWin.Transform, new Vector2(0.5f, 0.5f), new Vector2(290f, -130f), new Vector2(0.5f, 0.5f), "SHOP", "Tab");
            BestLine(ui.uiWin.Transform, progress, ui);
        }
        BuildShop(progress, outfit, ui, purse, startButton, winButton, hudWallet, shopIcons ?? PaintShopIcons());
        if (ui?.pauseMenu?.uiPause is { } pause) PauseFocus(pause);
        return progress;
    }

    /// <summary>The wallet: a purse and its count in a pill under the level's diamond counter, top right.</summary>
    private static GameObject WalletReadout(Transform playLayer, PlayerProgress progress, Texture2D purse)
    {
        var pill = UiParts.Rect("Wallet", playLayer, new Vector2(1f, 1f), new Vector2(-24f, -90f), new Vector2(170f, 44f));
        pill.GameObject.AddComponent<UiImage>(i => { i.Color = Shade; i.CornerRadius = 22f; i.RaycastTarget = false; });
        var icon = UiParts.Rect("Icon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(36f, 36f), new Vector2(0f, 0.5f));
        icon.GameObject.AddComponent<UiImage>(i => { i.Sprite = purse; i.RaycastTarget = false; });
        var text = UiParts.Label("Count", pill.Transform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(110f, 40f), "0", 28f, TextAlign.Right);
        text.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        text.Color = Title;
        var pop = pill.GameObject.AddComponent<PunchScale>(p => { p.amount = 0.15f; p.duration = 0.25f; p.clock = TweenClock.RealTime; });
        pill.GameObject.AddComponent<WalletReadout>(w => { w.progress = progress; w.label = text; w.pop = pop; });
        return pill.GameObject;
    }

    /// <summary>The pause layer's buttons, top to bottom, driven from the pad.</summary>
    private static void PauseFocus(UiPause pause)
    {
        var buttons = new List<UiButton>();
        foreach (var b in new[] { pause.resumeButton, pause.restartButton, pause.musicButton, pause.effectsButton, pause.vibrationButton, pause.shareButton, pause.quitButton })
            if (b != null) buttons.Add(b);
        UiRect Marker(string name, bool right)
        {
            var r = UiParts.Rect(name, pause.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), new Vector2(0.5f, 0.5f));
            var sprite = ProgressSprites.Marker(right);
            r.GameObject.AddComponent<UiImage>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
            r.GameObject.SetActive(false);
            return r;
        }
        var left = Marker("FocusLeft", true);
        var right = Marker("FocusRight", false);
        // On the pause canvas, which stays active while its layer opens and closes.
        pause.Transform.Parent!.GameObject.AddComponent<PadFocus>(f => { f.layer = pause; f.buttons = buttons.ToArray(); f.leftMarker = left; f.rightMarker = right; });
    }

    private static UiButton ShopButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 pivot, string caption, string key)
    {
        var r = UiParts.Rect(name, parent, anchor, position, new Vector2(200f, 76f), pivot);
        r.GameObject.AddComponent<UiImage>(i => { i.Color = ShopColor; i.CornerRadius = 38f; });
        var button = r.GameObject.AddComponent<UiButton>();
        r.GameObject.AddComponent<UiButtonFeedback>();
        UiParts.Label("Caption", r.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(200f, 44f), caption, 36f);
        UiParts.Label("Key", r.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(200f, 22f), key, 17f, color: new Color(1f, 1f, 1f, 0.75f));
        return button;
    }

    /// <summary>"BEST n" under the win layer's counted score, with the NEW BEST! mark beside it.</summary>
    private static void BestLine(Transform winLayer, PlayerProgress progress, GameUi ui)
    {
        var line = UiParts.Rect("Best", winLayer, new Vector2(0.5f, 0.5f), new Vector2(-60f, -52f), new Vector2(360f, 40f));
        var best = UiParts.Label("Value", line.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 40f), "BEST 0", 30f);
        best.Color = new Color(1f, 1f, 1f, 0.9f);
        var markRect = UiParts.Rect("NewBest", winLayer, new Vector2(0.5f, 0.5f), new Vector2(190f, -52f), new Vector2(170f, 40f));
        markRect.GameObject.AddComponent<UiImage>(i => { i.Color = Accent; i.CornerRadius = 20f; i.RaycastTarget = false; });
        UiParts.Label("Text", markRect.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 40f), "NEW BEST!", 26f);
        var pop = markRect.GameObject.AddComponent<PunchScale>(p => { p.amount = 0.35f; p.duration = 0.35f; p.clock = TweenClock.RealTime; });
        markRect.GameObject.SetActive(false);
        // On the progress object, which is always active: the win layer is still closed when a win is recorded.
        progress.GameObject.AddComponent<BestMark>(b => { b.progress = progress; b.gameUi = ui; b.txt_best = best; b.mark = markRect.GameObject; b.markPop = pop; });
    }

    private static void BuildShop(PlayerProgress progress, LeaderOutfit outfit, GameUi? ui, Texture2D purse, UiButton? startButton, UiButton? winButton, GameObject? hudWallet, Texture2D[] icons)
    {
        var canvasObject = new GameObject("ShopCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = ShopSortOrder; c.MinimumWidth = GameUiBuilder.MinimumCanvasWidth; });
        var layerRect = UiParts.Rect("UiShop", canvasObject.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero).Fill();
        var layerObject = layerRect.GameObject;
        // The dim screen takes every press, so nothing under the shop starts the run.
        layerObject.AddComponent<UiImage>(i => { i.Color = new Color(0.03f, 0.04f, 0.12f, 0.9f); });
        var layer = layerObject.AddComponent<UiBaseLayer>();
        var root = layerObject.Transform;

        UiParts.Label("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(600f, 80f), "SHOP", 64f, color: Title);
        var close = UiParts.Button("BackButton", root, new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(170f, 64f), new Color(0.22f, 0.25f, 0.40f, 1f), "BACK", 32f);

        var walletPill = UiParts.Rect("Wallet", root, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(210f, 64f));
        walletPill.GameObject.AddComponent<UiImage>(i => { i.Color = new Color(0.10f, 0.12f, 0.24f, 1f); i.CornerRadius = 32f; i.RaycastTarget = false; });
        var walletIcon = UiParts.Rect("Icon", walletPill.Transform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(48f, 48f), new Vector2(0f, 0.5f));
        walletIcon.GameObject.AddComponent<UiImage>(i => { i.Sprite = purse; i.RaycastTarget = false; });
        var walletText = UiParts.Label("Count", walletPill.Transform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(140f, 56f), "0", 36f, TextAlign.Right);
        walletText.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        walletText.Color = Title;

        // The grid of cards, left of the middle; the focus frame sits behind the chosen card.
        var looks = LeaderLooks.All;
        int rows = (looks.Length + ShopMenu.Columns - 1) / ShopMenu.Columns;
        var grid = UiParts.Rect("Cards", root, new Vector2(0.5f, 0.5f), new Vector2(-205f, -30f),
            new Vector2(ShopMenu.Columns * CardWidth + (ShopMenu.Columns - 1) * CardGap, rows * CardHeight + (rows - 1) * CardGap));
        var focus = UiParts.Rect("Focus", grid.Transform, new Vector2(0f, 1f), Vector2.Zero, new Vector2(CardWidth + 12f, CardHeight + 12f), new Vector2(0.5f, 0.5f));
        focus.GameObject.AddComponent<UiImage>(i => { i.Color = Accent; i.CornerRadius = 22f; i.RaycastTarget = false; });
        var gemSprite = GameUiBuilder.DiamondSprite(32);
        var cards = new ShopCard[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            int col = i % ShopMenu.Columns, row = i / ShopMenu.Columns;
            var at = new Vector2(col * (CardWidth + CardGap) + CardWidth / 2f, -(row * (CardHeight + CardGap) + CardHeight / 2f));
            var card = UiParts.Rect("Card " + looks[i].id, grid.Transform, new Vector2(0f, 1f), at, new Vector2(CardWidth, CardHeight), new Vector2(0.5f, 0.5f));
            card.GameObject.AddComponent<UiImage>(im => { im.Color = new Color(0.10f, 0.12f, 0.24f, 0.96f); im.CornerRadius = 18f; });
            var button = card.GameObject.AddComponent<UiButton>();
            card.GameObject.AddComponent<UiButtonFeedback>();
            var icon = UiParts.Rect("Icon", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(86f, 86f), new Vector2(0.5f, 1f));
            var sprite = icons[i];
            icon.GameObject.AddComponent<UiImage>(im => { im.Sprite = sprite; im.RaycastTarget = false; });
            UiParts.Label("Title", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(CardWidth - 8f, 26f), looks[i].title, 19f);
            var priceIcon = UiParts.Rect("Diamond", card.Transform, new Vector2(0.5f, 0f), new Vector2(-34f, 16f), new Vector2(20f, 20f));
            var gem = priceIcon.GameObject.AddComponent<UiImage>(im => { im.Sprite = gemSprite; im.RaycastTarget = false; });
            var price = UiParts.Label("Price", card.Transform, new Vector2(0.5f, 0f), new Vector2(8f, 16f), new Vector2(110f, 24f), "", 21f);
            cards[i] = new ShopCard { button = button, price = price, priceIcon = gem, rect = card };
        }

        // The chosen look's details, right of the middle.
        var panel = UiParts.Rect("Details", root, new Vector2(0.5f, 0.5f), new Vector2(305f, -30f), new Vector2(370f, grid.SizeDelta.Y));
        panel.GameObject.AddComponent<UiImage>(i => { i.Color = CardColor; i.CornerRadius = 24f; i.RaycastTarget = false; });
        var big = UiParts.Rect("Icon", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(180f, 180f), new Vector2(0.5f, 1f));
        var detailIcon = big.GameObject.AddComponent<UiImage>(i => { i.Sprite = icons[0]; i.RaycastTarget = false; });
        var title = UiParts.Label("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -214f), new Vector2(360f, 48f), "", 40f, color: Title);
        var priceText = UiParts.Label("Price", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -256f), new Vector2(360f, 34f), "", 26f);
        var action = UiParts.Rect("ActionButton", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -322f), new Vector2(280f, 76f));
        var actionImage = action.GameObject.AddComponent<UiImage>(i => { i.Color = ShopMenu.BuyColor; i.CornerRadius = 38f; });
        var actionButton = action.GameObject.AddComponent<UiButton>();
        action.GameObject.AddComponent<UiButtonFeedback>();
        var actionText = UiParts.Label("Caption", action.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 60f), "BUY", 40f);
        var message = UiParts.Label("Message", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -392f), new Vector2(360f, 56f), "", 20f);
        var messagePop = message.GameObject.AddComponent<PunchScale>(p => { p.amount = 0.12f; p.duration = 0.25f; p.clock = TweenClock.RealTime; });
        UiParts.Label("Help", root, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(1000f, 28f),
            "arrows or pad choose, Enter or A buys or wears, Esc or B goes back", 20f, color: new Color(1f, 1f, 1f, 0.7f));

        layerObject.SetActive(false);
        canvasObject.AddComponent<ShopMenu>(s =>
        {
            s.progress = progress; s.outfit = outfit; s.gameUi = ui; s.layer = layer;
            s.cards = cards; s.focusFrame = focus; s.icons = icons; s.detailIcon = detailIcon;
            s.txt_title = title; s.txt_price = priceText; s.txt_message = message; s.txt_wallet = walletText; s.txt_action = actionText;
            s.actionButton = actionButton; s.actionImage = actionImage; s.closeButton = close;
            s.startButton = startButton; s.winButton = winButton; s.messagePop = messagePop; s.hudWallet = hudWallet;
        });
    }

}
