/*
 * Builds, in code, the objects through which a level shows the player's progress and lets it be
 * spent. Build is the entry point: it creates the PlayerProgress component first, then passes it
 * to the wallet, the best line and the shop, which all refer to that one instance. The buttons and
 * the HUD wallet are made before the shop because ShopMenu is handed references to them. Parts of
 * the game UI may be absent, in which case their pieces are skipped and null is passed on. The
 * class keeps no state of its own; what it builds lives on in the components it wires together.
 */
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
    /// <summary>The shop's figure of every look, in the order of <see cref="LeaderLooks.All"/> (the level built in stages paints them a few a stage).</summary>
    public static Texture2D[] PaintShopIcons()
    {
        // Icon i belongs to look i, and BuildShop relies on that pairing. Painting runs on the
        // CPU, once over the whole square for each body part, so the cost grows with the square of
        // FigurePixels; that is why a caller can paint ahead and hand the result to Build.
        var looks = LeaderLooks.All;
        var icons = new Texture2D[looks.Length];
        for (int i = 0; i < looks.Length; i++) icons[i] = ProgressSprites.Figure(looks[i], UiTunables.Progress.FigurePixels);
        return icons;
    }

    /// <summary>The player's progress, the leader's outfit, the wallet, the best line and the shop; <paramref name="shopIcons"/> from <see cref="PaintShopIcons"/> (painted here when null).</summary>
    public static PlayerProgress Build(World world, GameManager manager, StickmanLeader leader, Texture2D[]? shopIcons = null)
    {
        // A separate root object, so it stays active whatever the UI layers do; BestLine later
        // attaches its BestMark here for that reason.
        var progressObject = new GameObject("PlayerProgress");
        var progress = progressObject.AddComponent<PlayerProgress>(p => p.manager = manager);

        // A leader without StickmanAnimation still gets an outfit, with null body and rig, and
        // only the trail set.
        var figure = leader.GetComponent<StickmanAnimation>();
        var outfit = leader.GameObject.AddComponent<LeaderOutfit>(o => { o.body = figure?.body; o.rig = figure?.rig; o.trail = leader.trailRenderer; });

        // The play and win layers are tested separately, so a UI with only one of them still gets
        // that layer's pieces. The shop itself is built even when there is no game UI at all.
        var ui = manager.gameUi;
        // One texture serves both the HUD wallet and the shop's wallet, so the purse is painted
        // once.
        var purse = ProgressSprites.Purse(UiTunables.IconPixels);
        var hudWallet = ui?.uiPlay != null ? WalletReadout(ui.uiPlay.Transform, progress, purse) : null;
        UiButton? startButton = null, winButton = null;
        if (ui?.uiPlay != null)
            startButton = ShopButton("ShopButton", ui.uiPlay.Transform, UiParts.TopLeft, UiTunables.Progress.ShopOnPlayPosition, UiParts.TopLeft, "SHOP", "Tab");
        if (ui?.uiWin != null)
        {
            winButton = ShopButton("ShopButton", ui.uiWin.Transform, UiParts.Centre, UiTunables.Progress.ShopOnWinPosition, UiParts.Centre, "SHOP", "Tab");
            BestLine(ui.uiWin.Transform, progress, ui);
        }
        // Must come after the buttons and the wallet, since their references are copied into
        // ShopMenu. A supplied icon array needs an entry for each look, in the same order: a
        // shorter one throws an index error while the cards are built.
        BuildShop(progress, outfit, ui, purse, startButton, winButton, hudWallet, shopIcons ?? PaintShopIcons());
        // Needs the UI, its pause menu and that menu's layer; if any is null, pad focus is left
        // out and the rest still works.
        if (ui?.pauseMenu?.uiPause is { } pause) PauseFocus(pause);
        return progress;
    }

    /// <summary>The wallet: a purse and its count in a pill under the level's diamond counter, top right.</summary>
    private static GameObject WalletReadout(Transform playLayer, PlayerProgress progress, Texture2D purse)
    {
        // The pill is only the picture; the WalletReadout added below links its count to the
        // progress. The shop uses the same pill without that component.
        var (pill, text) = WalletPill(playLayer, UiTunables.Progress.Wallet, purse);
        var pop = pill.GameObject.AddComponent<PunchScale>(p => { p.amount = UiTunables.Progress.WalletPopAmount; p.duration = UiTunables.Progress.WalletPopSeconds; p.clock = TweenClock.RealTime; });
        pill.GameObject.AddComponent<WalletReadout>(w => { w.progress = progress; w.label = text; w.pop = pop; });
        // Returned so that Build can pass it to ShopMenu as hudWallet.
        return pill.GameObject;
    }

    /// <summary>A wallet's pill at the top right of <paramref name="parent"/>: the purse and the count.</summary>
    private static (UiRect Pill, UiText Count) WalletPill(Transform parent, UiTunables.WalletLook look, Texture2D purse)
    {
        var pill = UiParts.Rect("Wallet", parent, UiParts.TopRight, look.Position, look.Size);
        // Half the height as corner radius gives fully round ends: a pill 40 high gets a radius of
        // 20. It is no raycast target, so it does not take presses meant for what lies beneath.
        pill.GameObject.AddComponent<UiImage>(i => { i.Color = look.Back; i.CornerRadius = look.Size.Y / 2f; i.RaycastTarget = false; });
        var icon = UiParts.Rect("Icon", pill.Transform, UiParts.Left, look.IconPosition, new Vector2(look.IconSize, look.IconSize), UiParts.Left);
        icon.GameObject.AddComponent<UiImage>(i => { i.Sprite = purse; i.RaycastTarget = false; });
        var count = UiParts.Label("Count", pill.Transform, UiParts.Right, look.CountPosition, look.CountSize, "0", look.FontSize, TextAlign.Right);
        // Moves the pivot to the right edge, so CountPosition places that edge and, with right
        // alignment, longer numbers extend to the left, towards the purse.
        count.GetComponent<UiRect>()!.Pivot = UiParts.Right;
        count.Color = UiTunables.Title;
        return (pill, count);
    }

    /// <summary>The pause layer's buttons, top to bottom, driven from the pad.</summary>
    private static void PauseFocus(UiPause pause)
    {
        // Array order is the order of focus, so keep it matching the layout on screen. Missing
        // buttons are dropped, leaving PadFocus a list without gaps. The layer must have a parent,
        // because PadFocus is attached to it at the end.
        var buttons = new List<UiButton>();
        foreach (var b in new[] { pause.resumeButton, pause.restartButton, pause.musicButton, pause.effectsButton, pause.vibrationButton, pause.shareButton, pause.quitButton })
            if (b != null) buttons.Add(b);
        UiRect Marker(string name, bool right)
        {
            // Both markers start inactive at the layer's centre; this method never places them
            // beside a button, it only hands them to PadFocus.
            var r = UiParts.Rect(name, pause.Transform, UiParts.Centre, Vector2.Zero, new Vector2(UiTunables.Progress.FocusMarkerSize, UiTunables.Progress.FocusMarkerSize), UiParts.Centre);
            var sprite = ProgressSprites.Marker(right);
            r.GameObject.AddComponent<UiImage>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
            r.GameObject.SetActive(false);
            return r;
        }
        // The flag is the direction of the triangle, not the side it stands on: the left marker
        // points right and the right one points left, so both aim at the button between them.
        var left = Marker("FocusLeft", true);
        var right = Marker("FocusRight", false);
        // On the pause canvas, which stays active while its layer opens and closes.
        pause.Transform.Parent!.GameObject.AddComponent<PadFocus>(f => { f.layer = pause; f.buttons = buttons.ToArray(); f.leftMarker = left; f.rightMarker = right; });
    }

    /// <summary>
    /// Both callers pass the same value as anchor and pivot, so position is the offset from a point
    /// of the parent to the same point of the button. The key argument is only a printed hint;
    /// nothing here binds that key.
    /// </summary>
    private static UiButton ShopButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 pivot, string caption, string key)
    {
        var r = UiParts.Rect(name, parent, anchor, position, UiTunables.Progress.ShopButtonSize, pivot);
        // Unlike the decorative images, this one does not switch RaycastTarget off, because it is
        // the surface the button is pressed on.
        r.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Progress.ShopColor; i.CornerRadius = UiTunables.Progress.ShopButtonSize.Y / 2f; });
        var button = r.GameObject.AddComponent<UiButton>();
        r.GameObject.AddComponent<UiButtonFeedback>();
        UiParts.Label("Caption", r.Transform, UiParts.Centre, UiTunables.Progress.ShopCaptionPosition, UiTunables.Progress.ShopCaptionSize, caption, UiTunables.Progress.ShopCaptionFontSize);
        UiParts.Label("Key", r.Transform, UiParts.Centre, UiTunables.Progress.ShopKeyPosition, UiTunables.Progress.ShopKeySize, key, UiTunables.Progress.ShopKeyFontSize, color: UiTunables.HelpText);
        return button;
    }

    /// <summary>"BEST n" under the win layer's counted score, with the NEW BEST! mark beside it.</summary>
    private static void BestLine(Transform winLayer, PlayerProgress progress, GameUi ui)
    {
        var line = UiParts.Rect("Best", winLayer, UiParts.Centre, UiTunables.Progress.BestPosition, UiTunables.Progress.BestSize);
        // Starting text only; the label goes to BestMark as txt_best. It has the same size as its
        // parent and no offset, so the two coincide.
        var best = UiParts.Label("Value", line.Transform, UiParts.Centre, Vector2.Zero, UiTunables.Progress.BestSize, "BEST 0", UiTunables.Progress.BestFontSize);
        best.Color = UiTunables.SubText;
        // A sibling of the BEST line rather than its child, so the mark can be shown or hidden
        // without touching the line.
        var markRect = UiParts.Rect("NewBest", winLayer, UiParts.Centre, UiTunables.Progress.NewBestPosition, UiTunables.Progress.NewBestSize);
        markRect.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Accent; i.CornerRadius = UiTunables.Progress.NewBestSize.Y / 2f; i.RaycastTarget = false; });
        UiParts.Label("Text", markRect.Transform, UiParts.Centre, Vector2.Zero, UiTunables.Progress.NewBestSize, "NEW BEST!", UiTunables.Progress.NewBestFontSize);
        var pop = markRect.GameObject.AddComponent<PunchScale>(p => { p.amount = UiTunables.Progress.NewBestPopAmount; p.duration = UiTunables.Progress.NewBestPopSeconds; p.clock = TweenClock.RealTime; });
        // Hidden from the start, and handed to BestMark together with its pop.
        markRect.GameObject.SetActive(false);
        // On the progress object, which is always active: the win layer is still closed when a win is recorded.
        progress.GameObject.AddComponent<BestMark>(b => { b.progress = progress; b.gameUi = ui; b.txt_best = best; b.mark = markRect.GameObject; b.markPop = pop; });
    }

    /// <summary>
    /// Builds the shop on a canvas of its own, from back to front: backdrop, heading, cards,
    /// details panel. The references are gathered on the way and given to ShopMenu in one step at
    /// the end. Any of ui, startButton, winButton and hudWallet may be null.
    /// </summary>
    private static void BuildShop(PlayerProgress progress, LeaderOutfit outfit, GameUi? ui, Texture2D purse, UiButton? startButton, UiButton? winButton, GameObject? hudWallet, Texture2D[] icons)
    {
        var canvasObject = new GameObject("ShopCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = UiTunables.ShopSortOrder; c.MinimumWidth = UiTunables.MinimumCanvasWidth; });
        var layerRect = UiParts.Rect("UiShop", canvasObject.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero).Fill();
        var layerObject = layerRect.GameObject;
        // The dim screen takes every press, so nothing under the shop starts the run.
        layerObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Shop.Backdrop; });
        var layer = layerObject.AddComponent<UiBaseLayer>();
        var root = layerObject.Transform;

        UiParts.Label("Title", root, UiParts.Top, UiTunables.Shop.TitlePosition, UiTunables.Shop.TitleSize, "SHOP", UiTunables.Shop.TitleFontSize, color: UiTunables.Title);
        var close = UiParts.Button("BackButton", root, UiParts.TopLeft, UiTunables.Shop.BackPosition, UiTunables.Shop.BackSize, UiTunables.Shop.BackColor, "BACK", UiTunables.Shop.BackFontSize);

        // Only the count is kept. No WalletReadout is attached here, so this number is left to
        // ShopMenu, which receives it as txt_wallet.
        var (_, walletText) = WalletPill(root, UiTunables.Shop.Wallet, purse);

        // The grid of cards, left of the middle; the focus frame sits behind the chosen card.
        var looks = LeaderLooks.All;
        // Integer division rounded up, so a partly filled last row still counts. With 4 columns, 8
        // looks give 11 / 4 = 2 rows and 9 looks give 12 / 4 = 3.
        int rows = (looks.Length + ShopMenu.Columns - 1) / ShopMenu.Columns;
        const float cardWidth = UiTunables.Shop.CardWidth, cardHeight = UiTunables.Shop.CardHeight, cardGap = UiTunables.Shop.CardGap;
        // Gaps lie only between cards, hence one fewer than the columns or rows. The details panel
        // takes its height from this grid, so a further row makes both taller.
        var grid = UiParts.Rect("Cards", root, UiParts.Centre, UiTunables.Shop.GridPosition,
            new Vector2(ShopMenu.Columns * cardWidth + (ShopMenu.Columns - 1) * cardGap, rows * cardHeight + (rows - 1) * cardGap));
        // Created before the cards because later children draw over earlier ones. It shares their
        // parent, anchor and centre pivot, so a card's position fits the frame unchanged.
        // FocusMargin is the total for both sides: 12 would show 6 on each.
        var focus = UiParts.Rect("Focus", grid.Transform, UiParts.TopLeft, Vector2.Zero,
            new Vector2(cardWidth + UiTunables.Shop.FocusMargin, cardHeight + UiTunables.Shop.FocusMargin), UiParts.Centre);
        focus.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Accent; i.CornerRadius = UiTunables.Shop.FocusCorner; i.RaycastTarget = false; });
        var gemSprite = GameUiBuilder.DiamondSprite(UiTunables.Shop.PriceIconPixels);
        // Cards, icons and looks share one index, so all three must keep the same order.
        var cards = new ShopCard[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            // Fills row by row: with 4 columns, index 5 becomes column 1, row 1.
            int col = i % ShopMenu.Columns, row = i / ShopMenu.Columns;
            // The card's centre, measured from the grid's top left corner; y is negative because
            // it grows upwards. With a width of 100 and a gap of 10, column 1 lies at 110 + 50 =
            // 160.
            var at = new Vector2(col * (cardWidth + cardGap) + cardWidth / 2f, -(row * (cardHeight + cardGap) + cardHeight / 2f));
            var card = UiParts.Rect("Card " + looks[i].id, grid.Transform, UiParts.TopLeft, at, new Vector2(cardWidth, cardHeight), UiParts.Centre);
            card.GameObject.AddComponent<UiImage>(im => { im.Color = UiTunables.Shop.CardColor; im.CornerRadius = UiTunables.Shop.CardCorner; });
            var button = card.GameObject.AddComponent<UiButton>();
            card.GameObject.AddComponent<UiButtonFeedback>();
            const float iconSize = UiTunables.Shop.CardIconSize;
            var icon = UiParts.Rect("Icon", card.Transform, UiParts.Top, UiTunables.Shop.CardIconPosition, new Vector2(iconSize, iconSize), UiParts.Top);
            // Copied to a local because a lambda captures the loop variable itself, not its value
            // at that moment.
            var sprite = icons[i];
            icon.GameObject.AddComponent<UiImage>(im => { im.Sprite = sprite; im.RaycastTarget = false; });
            UiParts.Label("Title", card.Transform, UiParts.Bottom, UiTunables.Shop.CardTitlePosition,
                new Vector2(cardWidth - UiTunables.Shop.CardTitleMargin, UiTunables.Shop.CardTitleHeight), looks[i].title, UiTunables.Shop.CardTitleFontSize);
            const float priceIconSize = UiTunables.Shop.CardPriceIconSize;
            var priceIcon = UiParts.Rect("Diamond", card.Transform, UiParts.Bottom, UiTunables.Shop.CardPriceIconPosition, new Vector2(priceIconSize, priceIconSize));
            var gem = priceIcon.GameObject.AddComponent<UiImage>(im => { im.Sprite = gemSprite; im.RaycastTarget = false; });
            // Left blank here; the label and the diamond beside it reach ShopMenu through the
            // ShopCard.
            var price = UiParts.Label("Price", card.Transform, UiParts.Bottom, UiTunables.Shop.CardPricePosition, UiTunables.Shop.CardPriceSize, "", UiTunables.Shop.CardPriceFontSize);
            cards[i] = new ShopCard { button = button, price = price, priceIcon = gem, rect = card };
        }

        // The chosen look's details, right of the middle.
        var panel = UiParts.Rect("Details", root, UiParts.Centre, UiTunables.Shop.DetailsPosition, new Vector2(UiTunables.Shop.DetailsWidth, grid.SizeDelta.Y));
        panel.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Shop.DetailsColor; i.CornerRadius = UiTunables.Shop.DetailsCorner; i.RaycastTarget = false; });
        const float bigSize = UiTunables.Shop.DetailIconSize;
        var big = UiParts.Rect("Icon", panel.Transform, UiParts.Top, UiTunables.Shop.DetailIconPosition, new Vector2(bigSize, bigSize), UiParts.Top);
        // Shows the first look to begin with, so the list of looks must not be empty.
        var detailIcon = big.GameObject.AddComponent<UiImage>(i => { i.Sprite = icons[0]; i.RaycastTarget = false; });
        var title = UiParts.Label("Title", panel.Transform, UiParts.Top, UiTunables.Shop.DetailTitlePosition, UiTunables.Shop.DetailTitleSize, "", UiTunables.Shop.DetailTitleFontSize, color: UiTunables.Title);
        var priceText = UiParts.Label("Price", panel.Transform, UiParts.Top, UiTunables.Shop.DetailPricePosition, UiTunables.Shop.DetailPriceSize, "", UiTunables.Shop.DetailPriceFontSize);
        var action = UiParts.Rect("ActionButton", panel.Transform, UiParts.Top, UiTunables.Shop.ActionPosition, UiTunables.Shop.ActionSize);
        // The colour and the BUY caption are starting values. Image, caption and button are passed
        // to ShopMenu separately, so each can be changed by itself.
        var actionImage = action.GameObject.AddComponent<UiImage>(i => { i.Color = ShopMenu.BuyColor; i.CornerRadius = UiTunables.Shop.ActionSize.Y / 2f; });
        var actionButton = action.GameObject.AddComponent<UiButton>();
        action.GameObject.AddComponent<UiButtonFeedback>();
        var actionText = UiParts.Label("Caption", action.Transform, UiParts.Centre, Vector2.Zero, UiTunables.Shop.ActionCaptionSize, "BUY", UiTunables.Shop.ActionFontSize);
        var message = UiParts.Label("Message", panel.Transform, UiParts.Top, UiTunables.Shop.MessagePosition, UiTunables.Shop.MessageSize, "", UiTunables.Shop.MessageFontSize);
        var messagePop = message.GameObject.AddComponent<PunchScale>(p => { p.amount = UiTunables.Shop.MessagePopAmount; p.duration = UiTunables.Shop.MessagePopSeconds; p.clock = TweenClock.RealTime; });
        UiParts.Label("Help", root, UiParts.Bottom, UiTunables.Shop.HelpPosition, UiTunables.Shop.HelpSize,
            "arrows or pad choose, Enter or A buys or wears, Esc or B goes back", UiTunables.Shop.HelpFontSize, color: UiTunables.Shop.HelpColor);

        // Closes only the layer. ShopMenu goes on the canvas object, which stays active; on the
        // layer it would be inactive whenever the shop is closed and could not react to a request
        // to open it.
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
