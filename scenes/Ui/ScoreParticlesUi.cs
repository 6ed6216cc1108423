using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Ui;

/// <summary>
/// The flying diamonds of the game canvas: a full-screen layer over the play layer that holds the icons, the
/// diamond and multiplier icon templates, and the diamond counter's icon as their target (it pops on arrival).
/// </summary>
public static class ScoreParticlesUi
{
    public const float IconSize = 54f;
    public const float LabelSize = 34f;

    private static readonly Color LabelColor = Color.FromHex(0xFFFFFF);
    private static readonly Color MultiplierColor = Color.FromHex(0xFFD166);

    /// <summary>Builds the layer as the last child of <paramref name="canvas"/>, so the icons draw over the layers below.</summary>
    public static UiParticleParent Build(Transform canvas, UiPlay play)
    {
        var diamond = GameUiBuilder.DiamondSprite(64);
        var layer = new GameObject("UiParticleParent", canvas);
        var rect = layer.AddComponent<UiRect>().Fill();

        var counter = play.Transform.Find("Diamonds");
        var icon = play.Transform.Find("Diamonds/Icon");
        if (icon != null && icon.GameObject.GetComponent<UiPopAnimation>() == null) icon.GameObject.AddComponent<UiPopAnimation>();

        return layer.AddComponent<UiParticleParent>(p =>
        {
            p.diamondIcon = new Template("Diamond icon", () => DiamondIcon(diamond));
            p.multipleScoreIcon = new Template("Multiplier icon", MultiplierIcon);
            p.gemTarget = icon?.GameObject;
            p.multiTarget = counter?.GameObject;
            p._canvasRectT = rect;
        });
    }

    /// <summary>A diamond with its amount beside it (the stream's icons leave the label empty).</summary>
    private static GameObject DiamondIcon(Texture2D sprite)
    {
        var go = new GameObject("DiamondIcon");
        go.AddComponent<UiRect>(r => { r.SizeDelta = new Vector2(IconSize, IconSize); });
        go.AddComponent<UiImage>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
        var label = new GameObject("Label", go.Transform);
        label.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(1f, 0.5f);
            r.Pivot = new Vector2(0f, 0.5f);
            r.AnchoredPosition = new Vector2(4f, 0f);
            r.SizeDelta = new Vector2(90f, 44f);
        });
        label.AddComponent<UiText>(t => { t.FontSize = LabelSize; t.Color = LabelColor; t.Alignment = TextAlign.Left; t.RaycastTarget = false; });
        return go;
    }

    private static GameObject MultiplierIcon()
    {
        var go = new GameObject("MultiplierIcon");
        go.AddComponent<UiRect>(r => { r.SizeDelta = new Vector2(96f, 56f); });
        go.AddComponent<UiImage>(i => { i.Color = new Color(0f, 0f, 0f, 0.45f); i.CornerRadius = 28f; i.RaycastTarget = false; });
        var label = new GameObject("Label", go.Transform);
        label.AddComponent<UiRect>().Fill();
        label.AddComponent<UiText>(t => { t.FontSize = 38f; t.Color = MultiplierColor; t.RaycastTarget = false; });
        return go;
    }
}
