/// <summary>How the copies of a series are arranged across the track after they are laid along it.</summary>
public enum ModeSeriaExtra
{
    statics = 0,
    random = 1,
    randomX4 = 2,
    randomX6 = 3,
    noiseX2 = 4,
    noiseX4 = 5,
    noiseX6 = 6,
    square = 7,
    squareX2 = 8,
    squareX4 = 9,
    squareX6 = 10,
    center = 11,
    up = 12,
    down = 13,
    left = 14,
    right = 15,
}

/// <summary>
/// Fills its path with copies of template objects each time the path is rebuilt: scattered copies, evenly
/// spaced series arranged across the track, and one mix whose members take turns by a fixed weighting.
/// Densities are copies per 100 units of path length. All copies are children of this object and are made
/// anew on every rebuild.
/// </summary>
public class RandomObjectInPath : UsePath
{
    private static readonly Quaternion QuarterRoll = MathX.AngleAxis(90f, MathX.Forward);

    public class RandomObjectBase
    {
        /// <summary>A label only.</summary>
        public string name = "";
        public Template? gameObject;
        /// <summary>Copies per 100 units of path length.</summary>
        public float densite;
    }

    public class RandomObject : RandomObjectBase
    {
        /// <summary>Widens the lateral band beyond the path width.</summary>
        public float padding;
        public float minY;
        public float maxY;
    }

    public class RandomObjectModeSeriaBase : RandomObjectBase
    {
        public ModeSeriaExtra modeSeriaExtra;
    }

    public class RandomObjectModeSeria : RandomObjectModeSeriaBase
    {
        public float paddingStart;
        public float paddingEnd;
    }

    public class RandomObjectModeSeriaMix
    {
        public RandomObjectModeSeriaBase[] randomObjectBases = Array.Empty<RandomObjectModeSeriaBase>();
        public float paddingStart;
        public float paddingEnd;
    }

    /// <summary>World-space offset added to the position of every copy.</summary>
    public Vector3 offseP;
    public RandomObject[] RandomObjects = Array.Empty<RandomObject>();
    public RandomObjectModeSeria[] RandomObjectsSeria = Array.Empty<RandomObjectModeSeria>();
    /// <summary>The mix; none when the path has no mix.</summary>
    public RandomObjectModeSeriaMix? RandomObjectsSeriaMix;

    private List<GameObject> _objects = new();
    private float[]? tmpRandomModeSeriaDensites;

    // Scratch of a rebuild: the copies of one entry, and per series mode the mix's copies.
    private readonly List<GameObject> _entryCopies = new();
    private readonly List<(ModeSeriaExtra mode, List<GameObject> copies)> _mixModes = new();

    /// <summary>The copies made by the last rebuild, in creation order.</summary>
    public IReadOnlyList<GameObject> copies => _objects;

    /// <summary>The mix's running weights (none before the first mix).</summary>
    public float[]? runningWeights => tmpRandomModeSeriaDensites;

    protected override void Start()
    {
        if (pathV == null)
        {
            foreach (var p in GameObject.World.FindObjectsOfType<Path>())
                if (p.IsActiveAndEnabled) { pathV = p; break; }
        }
        if (pathV == null) return;
        if (pathV is PathVertex)
        {
            pathV.pathUpdated -= OnPathCreated;
            pathV.pathUpdated += OnPathCreated;
        }
        else
        {
            OnPathCreated();
        }
    }

    protected override void OnDestroy()
    {
        if (pathV != null) pathV.pathUpdated -= OnPathCreated;
    }

    /// <summary>Destroys the copies of the last rebuild and makes new ones along the path.</summary>
    public void OnPathCreated()
    {
        Clear();
        var vp = pathV?.path;
        if (vp == null || IsDestroyed) return;
        float length = vp.Length;
        if (!(length > 0f))
        {
            Log.Warning($"RandomObjectInPath '{Name}': the path has no length; nothing placed.");
            return;
        }
        // The copies wake once they all stand where they belong, arranged across the track too: a part that records
        // its pose when it is enabled (a swing about its place, a slide from it) records the right one.
        using (GameObject.World.Construct())
        {
            Scatter(vp, length);
            Series(vp, length);
            Mix(vp, length);
        }
    }

    private void Clear()
    {
        var world = GameObject.World;
        foreach (var go in _objects) world.Destroy(go);
        _objects = new List<GameObject>();
    }

    private float Width => pathV?.pathWidht ?? 0f;

    private void Scatter(VertexPath vp, float length)
    {
        float w = Width;
        foreach (var entry in RandomObjects)
        {
            if (entry == null) continue;
            if (entry.gameObject == null) { Log.Warning($"RandomObjectInPath '{Name}': scatter entry '{entry.name}' has no template; skipped."); continue; }
            if (!(entry.densite > 0f)) { Log.Warning($"RandomObjectInPath '{Name}': scatter entry '{entry.name}' has a density of {entry.densite}; skipped."); continue; }
            int count = (int)MathF.Ceiling(length * entry.densite / 100f);
            float band = w + entry.padding;
            for (int i = 0; i < count; i++)
            {
                var copy = GameObject.World.Instantiate(entry.gameObject, Transform);
                float t = Rand.Range(0f, 1f);
                var tr = copy.Transform;
                tr.Rotation = MathX.Mul(vp.RotationAtTime(t, EndOfPathInstruction.Stop), QuarterRoll);
                var point = vp.PointAtTime(t, EndOfPathInstruction.Stop);
                float lateral = Rand.Range(-band, band);
                float height = Rand.Range(entry.minY, entry.maxY);
                tr.Position = point + tr.Right * lateral + tr.Up * height + offseP;
                _objects.Add(copy);
            }
        }
    }

    private void Series(VertexPath vp, float length)
    {
        foreach (var entry in RandomObjectsSeria)
        {
            if (entry == null) continue;
            float usable = length - entry.paddingStart - entry.paddingEnd;
            if (!Valid(entry, usable, "series entry '" + entry.name + "'")) continue;
            int count = (int)MathF.Ceiling(usable * entry.densite / 100f);
            float spacing = usable / count;
            _entryCopies.Clear();
            for (int i = 0; i < count; i++)
            {
                var copy = Place(vp, length, entry.gameObject!, i * spacing + entry.paddingStart);
                _objects.Add(copy);
                _entryCopies.Add(copy);
            }
            Arrange(_entryCopies, entry.modeSeriaExtra);
        }
        _entryCopies.Clear();
    }

    private bool Valid(RandomObjectBase entry, float usable, string what)
    {
        if (entry.gameObject == null) { Log.Warning($"RandomObjectInPath '{Name}': {what} has no template; skipped."); return false; }
        if (!(usable > 0f)) { Log.Warning($"RandomObjectInPath '{Name}': {what} has no usable length ({usable} after its paddings); skipped."); return false; }
        if (!(entry.densite > 0f)) { Log.Warning($"RandomObjectInPath '{Name}': {what} has a density of {entry.densite}; skipped."); return false; }
        return true;
    }

    private void Mix(VertexPath vp, float length)
    {
        var mix = RandomObjectsSeriaMix;
        if (mix == null) return;
        var members = mix.randomObjectBases ?? Array.Empty<RandomObjectModeSeriaBase>();
        if (members.Length == 0)
        {
            Log.Warning($"RandomObjectInPath '{Name}': the mix has no member; skipped.");
            return;
        }
        for (int k = 0; k < members.Length; k++)
        {
            if (members[k] == null || members[k].gameObject == null)
            {
                Log.Warning($"RandomObjectInPath '{Name}': mix member {k} has no template; the mix is skipped.");
                return;
            }
        }
        float sum = 0f;
        foreach (var m in members) sum += m.densite;
        float usable = length - mix.paddingStart - mix.paddingEnd;
        if (!(usable > 0f)) { Log.Warning($"RandomObjectInPath '{Name}': the mix has no usable length ({usable} after its paddings); skipped."); return; }
        if (!(sum > 0f)) { Log.Warning($"RandomObjectInPath '{Name}': the mix has a total density of {sum}; skipped."); return; }

        var weights = new float[members.Length];
        for (int k = 0; k < members.Length; k++) weights[k] = members[k].densite / sum;
        if (tmpRandomModeSeriaDensites == null || tmpRandomModeSeriaDensites.Length != members.Length)
            tmpRandomModeSeriaDensites = (float[])weights.Clone();
        var running = tmpRandomModeSeriaDensites;

        int count = (int)MathF.Ceiling(sum * usable / 100f);
        float spacing = usable / count;
        _mixModes.Clear();
        for (int position = 0; position < Math.Max(1, count); position++)
        {
            int chosen = MathUtility.GetIndexOfMaxValue(position == 0 ? weights : running);
            var member = members[chosen];
            var copy = Place(vp, length, member.gameObject!, position * spacing + mix.paddingStart);
            _objects.Add(copy);
            ModeList(member.modeSeriaExtra).Add(copy);
            for (int k = 0; k < members.Length; k++)
                if (k != chosen) running[k] += weights[k];
        }
        foreach (var (mode, list) in _mixModes) Arrange(list, mode);
        _mixModes.Clear();
    }

    private List<GameObject> ModeList(ModeSeriaExtra mode)
    {
        foreach (var (m, list) in _mixModes)
            if (m == mode) return list;
        var created = new List<GameObject>();
        _mixModes.Add((mode, created));
        return created;
    }

    /// <summary>Makes a copy at distance <paramref name="distance"/> along the path, active and wired to the path.</summary>
    private GameObject Place(VertexPath vp, float length, Template template, float distance)
    {
        var copy = GameObject.World.Instantiate(template, Transform);
        copy.SetActive(true);
        foreach (var use in copy.GetComponentsInChildren<UsePath>())
            use.pathV = pathV;
        float t = distance / length;
        var tr = copy.Transform;
        tr.Rotation = MathX.Mul(vp.RotationAtTime(t, EndOfPathInstruction.Stop), QuarterRoll);
        tr.Position = vp.PointAtTime(t, EndOfPathInstruction.Stop) + offseP;
        return copy;
    }

    /// <summary>Arranges copies (in path order) by a series mode.</summary>
    public void Arrange(List<GameObject> objects, ModeSeriaExtra mode)
    {
        switch (mode)
        {
            case ModeSeriaExtra.statics: break;
            case ModeSeriaExtra.random: InitExtraRandomX(objects); break;
            case ModeSeriaExtra.randomX4: InitExtraRandomX(objects, 4); break;
            case ModeSeriaExtra.randomX6: InitExtraRandomX(objects, 6); break;
            case ModeSeriaExtra.noiseX2: InitExtraNoiseX(objects, 2); break;
            case ModeSeriaExtra.noiseX4: InitExtraNoiseX(objects, 4); break;
            case ModeSeriaExtra.noiseX6: InitExtraNoiseX(objects, 6); break;
            case ModeSeriaExtra.square: InitExtraSquareX(objects, 1); break;
            case ModeSeriaExtra.squareX2: InitExtraSquareX(objects, 2); break;
            case ModeSeriaExtra.squareX4: InitExtraSquareX(objects, 4); break;
            case ModeSeriaExtra.squareX6: InitExtraSquareX(objects, 6); break;
            case ModeSeriaExtra.center: InitExtraPosition(objects, 4); break;
            case ModeSeriaExtra.up: InitExtraPosition(objects, 2); break;
            case ModeSeriaExtra.down: InitExtraPosition(objects, 0); break;
            case ModeSeriaExtra.left: InitExtraPosition(objects, 3); break;
            case ModeSeriaExtra.right: InitExtraPosition(objects, 1); break;
        }
    }

    /// <summary>Each copy moves sideways by its own random offset across the width.</summary>
    public void InitExtraRandomX(List<GameObject> objects)
    {
        float w = Width;
        foreach (var go in objects)
        {
            var tr = go.Transform;
            tr.Position += tr.Right * Rand.Range(-w, w);
        }
    }

    /// <summary>
    /// Copies come in groups that share one sideways offset: the first <paramref name="frequence"/> stay on the
    /// centre line, later groups hold <paramref name="frequence"/> - 1 or <paramref name="frequence"/> copies.
    /// </summary>
    public void InitExtraRandomX(List<GameObject> objects, int frequence)
    {
        float w = Width;
        int countdown = frequence;
        float offset = 0f;
        foreach (var go in objects)
        {
            if (countdown <= 0)
            {
                countdown = Rand.Range(frequence - 1, frequence + 1);
                offset = Rand.Range(-w, w);
            }
            var tr = go.Transform;
            tr.Position += tr.Right * offset;
            countdown--;
        }
    }

    /// <summary>Copies wander smoothly across the width along a row of 2D noise; a larger step gives a rougher line.</summary>
    public void InitExtraNoiseX(List<GameObject> objects, int noiseStepZ)
    {
        float w = Width;
        int x0 = Rand.Range(0, 512);
        int y0 = Rand.Range(0, 512);
        foreach (var go in objects)
        {
            y0 = (y0 + noiseStepZ) % 255;
            float n = Perlin.Noise(x0 * 0.001953125f, y0 * 0.001953125f);
            var tr = go.Transform;
            tr.Position += tr.Right * ((n - 0.5f) * 2f * w);
        }
    }

    /// <summary>Runs of <paramref name="step"/> copies each go onto one random face of the square tube standing on the road.</summary>
    public void InitExtraSquareX(List<GameObject> objects, int step)
    {
        if (step < 1) step = 1;
        float w = Width;
        for (int start = 0; start < objects.Count; start += step)
        {
            var face = TubeFace.FromIndex(Rand.Range(0, TubeFace.Count));
            int end = Math.Min(objects.Count, start + step);
            for (int i = start; i < end; i++) PutOnFace(objects[i].Transform, face, w);
        }
    }

    /// <summary>Onto a face of the square of side 2w standing on the road.</summary>
    private static void PutOnFace(Transform tr, TubeFace face, float w)
    {
        if (face == TubeFace.Floor) return;
        var at = face.FromFloor(w);
        Shift(tr, at.X, at.Y, face.Roll);
    }

    /// <summary>
    /// Every copy gets the same offset and roll: 0 none (floor); 1 right wall; 2 ceiling; 3 left wall; 4 mid height.
    /// The side walls are rolled the opposite way from the square tube's faces 1 and 3.
    /// </summary>
    public void InitExtraPosition(List<GameObject> objects, int position)
    {
        float w = Width;
        foreach (var go in objects)
        {
            var tr = go.Transform;
            if (position is >= 1 and < TubeFace.Count)
            {
                var face = TubeFace.FromIndex(position);
                var at = face.FromFloor(w);
                Shift(tr, at.X, at.Y, -face.Roll);
            }
            else if (position == 4) Shift(tr, 0f, w, 0f);
        }
    }

    private static void Shift(Transform tr, float right, float up, float roll)
    {
        tr.Position += tr.Right * right + tr.Up * up;
        if (roll != 0f) tr.Rotation = MathX.Mul(tr.Rotation, MathX.AngleAxis(roll, MathX.Forward));
    }
}
