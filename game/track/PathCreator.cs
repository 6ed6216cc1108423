/// <summary>A path edited as a Bezier path; its vertex path is sampled from the editing data when out of date.</summary>
public class PathCreator : Path
{
    public PathEditorData? editorData;
    public bool initialized;
    /// <summary>Display settings of the authoring tools; the game does not read them.</summary>
    public object? globalEditorDisplaySettings;

    public override VertexPath? path
    {
        get
        {
            if (!initialized) InitializeEditorData(false);
            return editorData!.GetVertexPath(Transform);
        }
    }

    public BezierPath bezierPath
    {
        get
        {
            if (!initialized) InitializeEditorData(false);
            return editorData!.BezierPath;
        }
        set
        {
            if (!initialized) InitializeEditorData(false);
            editorData!.BezierPath = value;
        }
    }

    public PathEditorData? EditorData { get => editorData; set => editorData = value; }

    /// <summary>Creates the editing data if there is none and attaches this path's update event to its change notification exactly once.</summary>
    public void InitializeEditorData(bool in2DMode)
    {
        editorData ??= new PathEditorData();
        editorData.BezierOrVertexPathModified -= TriggerPathUpdate;
        editorData.BezierOrVertexPathModified += TriggerPathUpdate;
        editorData.Initialize(in2DMode);
        initialized = true;
    }
}
