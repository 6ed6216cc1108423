using FourSides.Engine;

namespace FourSides.Scenes.Level;

/// <summary>
/// What the player sees of the level beyond its content: the track's numbers faded to the next groups, the
/// face in use dressed as road, the outcome layers filled in, and a cover over the first frames until the level
/// stands built.
/// </summary>
public static class LevelLooks
{
    public readonly record struct Anchors(GameManager Manager, StickmanLeader Leader, Crowd Crowd, PathsVertexManager Chain, LevelMaterials Materials);

    public static void Build(Anchors a)
    {
        var go = new GameObject("LevelLooks");
        go.AddComponent<TrackLabelFade>(f =>
        {
            f.leader = a.Leader;
            f.secondGroupReach = LevelTunables.LabelSecondGroupReach;
            f.farAlpha = LevelTunables.LabelFarAlpha;
            f.fadeStart = LevelTunables.LabelFadeStart;
            f.fadeEnd = LevelTunables.LabelFadeEnd;
        });

        go.AddComponent<NearCameraFade>(f => { f.distance = LevelTunables.ObstacleFadeDistance; f.minimumAlpha = LevelTunables.ObstacleFadeAlpha; });

        var road = a.Materials.Track.Road;
        var solid = new Material("Face in use")
        {
            MainTexture = road.MainTexture,
            // The tube's panels repeat every 8 units along the track, the road's texture every 10.
            TextureScale = new System.Numerics.Vector2(1f, RoadLook.TubeTileLength / RoadLook.RoadTileLength),
        };
        var tubes = new List<TrackTube>(a.Chain.GetComponentsInChildren<TrackTube>(true));
        go.AddComponent<TubeFaceLook>(l => { l.leader = a.Leader; l.crowd = a.Crowd; l.solid = solid; l.tubes = tubes; });

        var ui = a.Manager.gameUi;
        go.AddComponent<LevelOutcome>(o => { o.manager = a.Manager; o.chain = a.Chain; o.uiWin = ui?.uiWin; o.uiLose = ui?.uiLose; });

        var coverCanvas = new GameObject("StartCoverCanvas");
        coverCanvas.AddComponent<Canvas>(c => { c.SortOrder = 90; });
        var cover = new GameObject("StartCover", coverCanvas.Transform);
        cover.AddComponent<UiRect>().Fill();
        cover.AddComponent<UiImage>(i => { i.Color = Color.Black; });
        cover.AddComponent<StartCover>(s => { s.leader = a.Leader; s.crowd = a.Crowd; });
    }
}
