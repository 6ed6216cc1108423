using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Paths;

/// <summary>Small level scenes for the game manager, chain and follower tests.</summary>
internal static class LevelFixture
{
    /// <summary>A texture whose grey value (0.299 R + 0.587 G + 0.114 B) is exactly 0.5 everywhere.</summary>
    public static Texture2D FlatGrey(int size = 8)
    {
        var px = new Color32[size * size];
        Array.Fill(px, new Color32(120, 132, 124, 255));
        return new Texture2D(size, size, px);
    }

    /// <summary>A texture of one plain grey level (r = g = b).</summary>
    public static Texture2D Grey(byte level, int size = 8)
    {
        var px = new Color32[size * size];
        Array.Fill(px, new Color32(level, level, level, 255));
        return new Texture2D(size, size, px);
    }

    /// <summary>A texture of varied greys, so paths bend.</summary>
    public static Texture2D Varied(int size = 16)
    {
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte g = (byte)(60 + (x * 37 + y * 91) % 140);
                px[y * size + x] = new Color32(g, g, g, 255);
            }
        return new Texture2D(size, size, px);
    }

    public static PathNoise NoisePath(string name, Texture2D? texture, float length = 120f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<PathNoise>(p =>
        {
            p.createOnStart = false;
            p.textureNoise = texture;
            p.pathTargetLenght = length;
        });
    }

    public static GameManager Manager(PathsVertexManager? chain = null)
    {
        var go = new GameObject("GameManager");
        return go.AddComponent<GameManager>(g => g.pathsVertexManager = chain);
    }

    public static readonly Template StickmanTemplate = new("Stickman", () =>
    {
        var go = new GameObject("Stickman");
        go.AddComponent<Animator>();
        go.AddComponent<Stickman>();
        return go;
    });

    public static readonly Template EndPlatformTemplate = new("End platform", () =>
    {
        var root = new GameObject("EndPlatformCopy");
        var platform = new GameObject("EndPlatform", root.Transform);
        // Laid like the level's: the root tilted back by the chain, the platform turned upright again.
        platform.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        new GameObject("Label", platform.Transform).AddComponent<TextLabel3D>();
        new GameObject("Particles_Confettis", platform.Transform).AddComponent<ParticleEffect>(p => p.Burst = 5);
        return root;
    });

    /// <summary>The pieces of a level built by <see cref="Level"/>.</summary>
    public sealed record Scene(GameManager Manager, PathsVertexManager Chain, StickmanLeader Leader, Crowd Crowd, PathFollower LeaderFollower, PathFollower CameraFollower);

    /// <summary>
    /// A level: a game manager, a chain over the given paths (speed 30 on each), the leader and camera rigs and a
    /// crowd. The game manager starts the first level at its start.
    /// </summary>
    public static Scene Level(TestWorld t, params PathVertex[] paths)
    {
        using (t.World.Construct())
        {
            var leaderRig = new GameObject("LeaderFollower");
            var leaderFollower = leaderRig.AddComponent<PathFollower>(f => { f.distanceTravelled = 2f; f.ySet = 5f; f.pathV = paths[0]; });
            var leaderObject = new GameObject("StickmanLeader", leaderRig.Transform) { Tag = "StickmanLeader" };
            var cameraRig = new GameObject("CameraFollower");
            var cameraFollower = cameraRig.AddComponent<PathFollower>(f => { f.distanceTravelled = 0f; f.ySet = 5f; f.pathV = paths[0]; });
            var crowd = new GameObject("Crowd").AddComponent<Crowd>(c => { c.stickmanTemplates = new[] { StickmanTemplate }; c.firstSpawnCount = 3; });
            var leader = leaderObject.AddComponent<StickmanLeader>(l => { l.crowd = crowd; l.pathFollower = leaderFollower; l.cameraPathFollower = cameraFollower; });
            crowd.stickmanLeader = leader;
            var entries = new PathsVertexFollowed[paths.Length];
            for (int i = 0; i < paths.Length; i++)
                entries[i] = new PathsVertexFollowed(paths[i], PathType.runner, paths[i] is PathNoise n ? n.pathTargetLenght : 0f, 30f);
            var chain = new GameObject("Paths").AddComponent<PathsVertexManager>(m =>
            {
                m.listPaths = entries;
                m.crowd = crowd;
                m._generatorEndPlatform = EndPlatformTemplate;
            });
            var manager = Manager(chain);
            return new Scene(manager, chain, leader, crowd, leaderFollower, cameraFollower);
        }
    }

    /// <summary>Steps until the chain has been built and the leader stands ready at the start of the first path.</summary>
    public static void UntilReady(TestWorld t, Scene s, int maxFrames = 30) =>
        t.StepUntil(() => s.Crowd.GameObject.ActiveSelf && s.LeaderFollower.isStarted && s.Manager.gameStart, maxFrames);
}
