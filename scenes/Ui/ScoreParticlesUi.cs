using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Ui;

/// <summary>
/// The flying diamonds of the game canvas: a full-screen layer over the play layer that holds the icons, the
/// diamond and multiplier icon templates, and the diamond counter's icon as their target (it pops on arrival).
/// </summary>
public static class ScoreParticlesUi
{
    /// <summary>Builds the layer as the last child of <paramref name="canvas"/>, so the icons draw over the layers below.</summary>
    public static UiParticleParent Build(Transform canvas, UiPlay play)
    {
        var diamond = GameUiBuilder.DiamondSprite(UiTunables.IconPixels);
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
        go.AddComponent<UiRect>(r => { r.SizeDelta = new Vector2(UiTunables.ScoreParticles.IconSize, UiTunables.ScoreParticles.IconSize); });
        go.AddComponent<UiImage>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
        var label = new GameObject("Label", go.Transform);
        label.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = UiParts.Right;
            r.Pivot = UiParts.Left;
            r.AnchoredPosition = UiTunables.ScoreParticles.LabelPosition;
            r.SizeDelta = UiTunables.ScoreParticles.LabelBox;
        });
        label.AddComponent<UiText>(t => { t.FontSize = UiTunables.ScoreParticles.LabelSize; t.Color = UiTunables.ScoreParticles.LabelColor; t.Alignment = TextAlign.Left; t.RaycastTarget = false; });
        return go;
    }

    private static GameObject MultiplierIcon()
    {
        var go = new GameObject("MultiplierIcon");
        go.AddComponent<UiRect>(r => { r.SizeDelta = UiTunables.ScoreParticles.MultiplierSize; });
        go.AddComponent<UiImage>(i => { i.Color = UiTunables.ScoreParticles.MultiplierBack; i.CornerRadius = UiTunables.ScoreParticles.MultiplierSize.Y / 2f; i.RaycastTarget = false; });
        var label = new GameObject("Label", go.Transform);
        label.AddComponent<UiRect>().Fill();
        label.AddComponent<UiText>(t => { t.FontSize = UiTunables.ScoreParticles.MultiplierFontSize; t.Color = UiTunables.ScoreParticles.MultiplierColor; t.RaycastTarget = false; });
        return go;
    }
}
