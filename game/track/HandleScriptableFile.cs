/// <summary>The stored path assets: resources "PathEx/path0", "PathEx/path1", ...</summary>
public static class HandleScriptableFile
{
    public const string Folder = "PathEx";
    public const string Prefix = "path";

    /// <summary>The stored path of that index; null when it is missing or not a stored path.</summary>
    public static VertexPathSerialisable? GetMyAssets(int index) =>
        VertexPathSerialisable.FromJson(Resources.LoadText(Folder + "/" + Prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The vertex path of stored path <paramref name="index"/> in <paramref name="transform"/>.</summary>
    public static VertexPath GetVertexPathMyAssets(int index, Transform transform)
    {
        var asset = GetMyAssets(index) ?? throw new InvalidOperationException($"No stored path '{Folder}/{Prefix}{index}'.");
        return new VertexPath(asset.bezierPath, transform, VertexPathSerialisable.MAX_AngleError, VertexPathSerialisable.MIN_VertexDst);
    }

    /// <summary>Every stored path of the folder, in the order the resource loader lists them.</summary>
    public static VertexPathSerialisable[] GetVertexPathsMyAssets()
    {
        var names = Resources.List(Folder);
        var list = new List<VertexPathSerialisable>(names.Count);
        foreach (var name in names)
            if (VertexPathSerialisable.FromJson(Resources.LoadText(name)) is { } asset) list.Add(asset);
        return list.ToArray();
    }

    /// <summary>Saving belongs to the authoring tools; in the game it does nothing.</summary>
    public static void CreateMyAsset(int index, BezierPath bezierPath) { }

    /// <summary>Saving belongs to the authoring tools; in the game it does nothing.</summary>
    public static void CreateMyAsset(string path, BezierPath bezierPath) { }
}
