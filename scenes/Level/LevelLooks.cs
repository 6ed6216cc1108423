using FourSides.Engine;

namespace FourSides.Scenes.Level;

/// <summary>
/// What the player sees of the level beyond its content: the track's numbers faded to the next groups, the
/// face in use dressed as road, the outcome layers filled in, and a cover over the first frames until the level
/// stands built.
/// </summary>
public static class LevelLooks
{
    /// <summary>What the looks are built around; the scene is still being built, so nothing is looked up in it.</summary>
    public readonly record struct Anchors(GameManager Manager, StickmanLeader Leader, Crowd Crowd, PathsVertexManager Chain, LevelMaterials Materials, TouchPad? TouchPad = null, Jumps.JumpSections? Jumps = null);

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
            MainTexture = Brightened(road.MainTexture, LookTunables.FaceInUseBrightness),
            // Lit the same whatever way the face looks: see the brightness's reason.
            Lit = false,
            // The tube's panels repeat every 8 units along the track, the road's texture every 10.
            TextureScale = new System.Numerics.Vector2(1f, RoadLookTunables.TubeTileLength / RoadLookTunables.RoadTileLength),
        };
        var tubes = new List<TrackTube>(a.Chain.GetComponentsInChildren<TrackTube>(true));
        var edgeLook = new Material("Face edge") { Color = Color.FromHex(LookTunables.FaceEdgeColour), Lit = false, Emission = 1f, DoubleSided = true };
        var edges = new List<FaceEdges>();
        foreach (var tube in tubes)
        {
            if (tube.path == null) continue;
            var path = tube.path;
            edges.Add(tube.GameObject.AddComponent<FaceEdges>(e =>
            {
                e.path = path;
                e.material = edgeLook;
                e.width = LookTunables.FaceEdgeWidth;
                e.inset = RoadLookTunables.CurbWidth;
            }));
        }
        go.AddComponent<TubeFaceLook>(l => { l.leader = a.Leader; l.crowd = a.Crowd; l.solid = solid; l.tubes = tubes; l.edges = edges; });

        // Swipes and keys read in screen terms, and the next group's choices show the swipe that reaches each.
        var swipes = new SwipeView(a.Leader);
        if (a.TouchPad != null) a.TouchPad.view = swipes;
        go.AddComponent<SwipeHints>(h => { h.leader = a.Leader; h.view = swipes; });
        go.AddComponent<WallCostMarks>();
        go.AddComponent<LabelOcclusion>();

        var ui = a.Manager.gameUi;
        // "JUMP!" as the crowd takes off for a flight.
        var jumps = a.Jumps;
        if (ui?.uiPlay != null && jumps != null)
        {
            var cue = FourSides.Scenes.Ui.UiParts.Label("JumpCue", ui.uiPlay.Transform, FourSides.Scenes.Ui.UiParts.Centre, new System.Numerics.Vector2(0f, 170f), new System.Numerics.Vector2(700f, 130f), TakeOffCue.Word, 110f);
            cue.RaycastTarget = false;
            cue.GameObject.AddComponent<TakeOffCue>(c => c.flying = () => jumps.Flight != null);
        }
        go.AddComponent<LevelOutcome>(o => { o.manager = a.Manager; o.chain = a.Chain; o.uiWin = ui?.uiWin; o.uiLose = ui?.uiLose; });

        var coverCanvas = new GameObject("StartCoverCanvas");
        coverCanvas.AddComponent<Canvas>(c => { c.SortOrder = 90; });
        var cover = new GameObject("StartCover", coverCanvas.Transform);
        cover.AddComponent<UiRect>().Fill();
        cover.AddComponent<UiImage>(i => { i.Color = Color.Black; });
        cover.AddComponent<StartCover>(s => { s.leader = a.Leader; s.crowd = a.Crowd; });
    }

    /// <summary>A copy of <paramref name="texture"/> with its colours times <paramref name="by"/> (none: none).</summary>
    private static Texture2D? Brightened(Texture2D? texture, float by)
    {
        if (texture == null) return null;
        var px = new Color32[texture.Width * texture.Height];
        var source = texture.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var c = source[i];
            px[i] = new Color32(Scale(c.R, by), Scale(c.G, by), Scale(c.B, by), c.A);
        }
        return new Texture2D(texture.Width, texture.Height, px) { Name = texture.Name + " (in use)", Repeat = texture.Repeat };
    }

    private static byte Scale(byte v, float by) => (byte)Math.Clamp((int)MathF.Round(v * by), 0, 255);
}
