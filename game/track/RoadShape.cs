/// <summary>
/// The numbers a road is swept with, read from its builder component at each build: the road's half-width, the
/// slab's depth, an offset added to every vertex, the floor the underside may reach down to, the sidewalks' width,
/// the winding and normal switches and the end caps.
/// </summary>
public readonly record struct RoadShape(
    float RoadWidth,
    float Thickness,
    Vector3 Offset,
    bool PlanXZ,
    float PlanXZPositionY,
    float SidewalkWidth,
    bool FlipSide,
    bool FlipNormal,
    bool CloseOnStart,
    bool CloseOnEnd);
