using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Orders the gate system's elements as the crowd meets them: by the chain's order of the path whose placement
/// holds an element, then by the distance along that path. Each element's place is worked out once.
/// </summary>
public sealed class TrackOrder
{
    private readonly PathsVertexManager _chain;
    private readonly Dictionary<MultXSysytem, (int Path, float Distance)> _places = new();

    public TrackOrder(PathsVertexManager chain)
    {
        _chain = chain;
        // Elements live one level: forget them at every rebuild.
        chain.releading += _places.Clear;
    }

    public int Compare(MultXSysytem a, MultXSysytem b)
    {
        var (pa, da) = Place(a);
        var (pb, db) = Place(b);
        return pa != pb ? pa.CompareTo(pb) : da.CompareTo(db);
    }

    private (int Path, float Distance) Place(MultXSysytem element)
    {
        if (element == null || element.IsDestroyed) return (int.MaxValue, float.MaxValue);
        if (_places.TryGetValue(element, out var place)) return place;
        place = (int.MaxValue, float.MaxValue);
        var path = element.GetComponentInParent<RandomObjectInPath>()?.pathV;
        var paths = _chain.listPaths;
        for (int i = 0; i < paths.Length; i++)
        {
            if (paths[i].pathVertex != path || path?.path == null) continue;
            place = (i, path.path.ClosestDistance(element.Transform.Position));
            break;
        }
        _places[element] = place;
        return place;
    }
}
