using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Ui;
using Zelvo.GameEventProto;
using Zelvo.GameEventProto.Demo;

namespace FourSides.Scenes.Demo;

/// <summary>
/// The event demo screen: the reporting objects, the inputs with a message line beside each number, the
/// twelve event buttons and "Send event" for a free event, the frame-rate read-out, and a switch for the
/// crash tester (off at first, so the screen does not start with an error in the log).
/// </summary>
public static class EventsDemoScene
{
    private static readonly Color ButtonColor = Color.FromHex(0x2A9D8F);
    private static readonly Color CrashColor = Color.FromHex(0x9D0208);

    public static void Build(World world)
    {
        // The reporting objects survive scene loads: coming from the game, its wiring serves this screen too.
        var graph = world.FindObjectOfType<ApplicationGraph>();
        if (graph == null || !graph.IsInitialized)
        {
            var holder = new GameObject("ProtoObjectsHolder");
            holder.AddComponent<GameEventSender>();
            holder.AddComponent<ProtoTimeManagerBehavior>();
            holder.AddComponent<FpsManagerBehavior>();
            graph = holder.AddComponent<ApplicationGraph>();
        }
        new GameObject("FrameRate").AddComponent<TargetFrameRate>();

        var crashTester = new GameObject("CrashTester");
        crashTester.AddComponent<CrashTesterBehavior>();
        crashTester.SetActive(false);

        var canvas = UiParts.Canvas("EventDemoCanvas", Color.FromHex(0x264653));
        UiParts.Label("Title", canvas, UiParts.TopLeft, new Vector2(40f, -24f), new Vector2(600f, 56f), "Event demo", 44f, TextAlign.Left);
        UiParts.Label("Help", canvas, UiParts.TopLeft, new Vector2(40f, -76f), new Vector2(900f, 26f),
            "events go to the settings' endpoint, or to the offline store; Esc: back to the demo menu", 18f, TextAlign.Left, UiParts.Muted);
        var fps = UiParts.Label("FpsCounterText", canvas, UiParts.TopRight, new Vector2(-40f, -30f), new Vector2(240f, 44f), "", 32f, TextAlign.Right, UiParts.Accent);

        var inputs = new List<UiTextInput>();
        var messages = new Dictionary<string, UiText>();
        int row = 0;
        UiTextInput Field(string name, string caption, bool numeric)
        {
            float y = -130f - row++ * 58f;
            UiParts.Label(name + "Label", canvas, UiParts.TopLeft, new Vector2(40f, y), new Vector2(160f, 44f), caption, 22f, TextAlign.Left);
            var input = UiParts.Input(name, canvas, UiParts.TopLeft, new Vector2(200f, y), new Vector2(300f, 44f));
            inputs.Add(input);
            if (numeric)
                messages[name] = UiParts.Label(name + "Message", canvas, UiParts.TopLeft, new Vector2(512f, y + 3f), new Vector2(262f, 50f), "", 16f, TextAlign.Left, UiParts.Warning);
            return input;
        }

        var levelId = Field("InputLevelId", "level id", true);
        var progress = Field("InputProgress", "progress", true);
        var score = Field("InputScore", "score", true);
        var currency = Field("InputCurrencyChange", "soft currency", true);
        var action = Field("InputActionName", "action name", false);
        var menu = Field("InputMenuName", "menu name", false);
        var eventType = Field("EventTypeInput", "event type", false);
        var value = Field("ValueInput", "event value", false);
        eventType.Text = "custom_event";
        value.Text = "hello";
        canvas.GameObject.AddComponent<SingleFocus>(f => f.Inputs = inputs.ToArray());

        var status = UiParts.Label("StatusText", canvas, UiParts.Bottom, new Vector2(0f, 28f), new Vector2(1200f, 34f), "press a button to send its event", 22f, color: UiParts.Muted);

        int button = 0;
        UiButton Button(string name, string caption, Color? color = null)
        {
            float x = -40f - (button % 2 == 0 ? 230f : 0f);
            float y = -130f - (button / 2) * 60f;
            button++;
            return UiParts.Button(name, canvas, UiParts.TopRight, new Vector2(x, y), new Vector2(218f, 48f), color ?? ButtonColor, caption, 20f);
        }

        var demo = new GameObject("DemoEventProtoSend").AddComponent<DemoEventProtoSend>(d =>
        {
            d.ApplicationGraph = graph;
            d.EventTypeInput = eventType; d.ValueInput = value;
            d.InputLevelId = levelId; d.InputProgress = progress; d.InputScore = score;
            d.InputCurrencyChange = currency; d.InputActionName = action; d.InputMenuName = menu;
            d.FpsCounterText = fps;
            d.StatusText = status;
            d.InputLevelIdMessage = messages["InputLevelId"]; d.InputProgressMessage = messages["InputProgress"];
            d.InputScoreMessage = messages["InputScore"]; d.InputCurrencyChangeMessage = messages["InputCurrencyChange"];
            foreach (var b in DemoEventProtoSend.Buttons) b.Field(d) = Button(b.Name, b.Caption);
        });

        // The free event is wired here, on the screen: the component itself wires only the twelve.
        var send = Button("ButtonSendEvent", "Send event");
        send.OnClick += () =>
        {
            try { demo.SendEvent(); status.Text = "Send event: done"; }
            catch (Exception e) { status.Text = "Send event failed: " + e.Message; throw; }
        };

        var crash = Button("ButtonCrashTester", "Crash tester: off", CrashColor);
        var crashCaption = crash.GetComponentInChildren<UiText>()!;
        crash.OnClick += () =>
        {
            bool on = !crashTester.ActiveSelf;
            crashTester.SetActive(on);
            crashCaption.Text = on ? "Crash tester: on" : "Crash tester: off";
        };
    }
}
