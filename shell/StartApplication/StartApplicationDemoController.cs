using FourSides.Engine;

namespace Zelvo.Core.StartApplication;

/// <summary>
/// The start-up screen of the shell's demo: loads one dummy resource through the loader, then opens the
/// main demo screen. When the resources do not load it says so on the status text and fails.
/// </summary>
public sealed class StartApplicationDemoController : Component
{
    public const string MissingLoader = "Resource Loader cannot be null.";
    public const string FailedMessage = "Required resources failed";

    /// <summary>The loader of this screen (set up in the scene).</summary>
    public RequiredResourceLoader? InternalResourceLoader;

    private List<IRequiredResource> _requiredResources = new();

    public IReadOnlyList<IRequiredResource> RequiredResources => _requiredResources;

    protected override void Awake()
    {
        if (InternalResourceLoader == null) throw new ArgumentException(MissingLoader);
        _requiredResources = new List<IRequiredResource> { new DummyRequiredResource("ID#1") };
    }

    protected override void Start()
    {
        var loader = InternalResourceLoader ?? throw new ArgumentException(MissingLoader);
        loader.Load(_requiredResources, success =>
        {
            if (success) { StartApp(); return; }
            if (loader.InternalStatusText != null) loader.InternalStatusText.Text = FailedMessage;
            throw new InvalidOperationException(FailedMessage);
        });
    }

    /// <summary>Opens the main demo screen.</summary>
    public static void StartApp() => Router.GoToMainDemoScreen();
}
