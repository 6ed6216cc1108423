/*
 * Builds the event demo screen in one pass: the reporting objects first, then the canvas with its
 * labels, inputs and buttons, and last the click handlers. Two local functions, Field and Button,
 * each keep a running counter, so the order of the calls is the order on the screen. The inputs,
 * message lines and buttons are handed to a DemoEventProtoSend component, which does the sending.
 * After Build returns, the "Send event" and crash tester handlers live on through the locals they
 * captured.
 */
using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Ui;
using Zelvo.GameEventProto;
using Zelvo.GameEventProto.Demo;
using L = FourSides.Scenes.Demo.DemoTunables.Events;

namespace FourSides.Scenes.Demo;

/// <summary>
/// The event demo screen: the reporting objects, the inputs with a message line beside each number, the
/// twelve event buttons and "Send event" for a free event, the frame-rate read-out, and a switch for the
/// crash tester (off at first, so the screen does not start with an error in the log).
/// </summary>
public static class EventsDemoScene
{
    public static void Build(World world)
    {
        // The reporting objects survive scene loads: coming from the game, its wiring serves this screen too.
        var graph = world.FindObjectOfType<ApplicationGraph>();
        // A graph that exists but is not initialised counts as none, and a new holder is made.
        // Either way the variable ends up with the graph that the sender component is given below.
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
        // The crash button's handler keeps this reference, so it can switch the object on again
        // while it is inactive.
        crashTester.SetActive(false);

        var canvas = UiParts.Canvas("EventDemoCanvas", L.Background);
        UiParts.Label("Title", canvas, UiParts.TopLeft, L.TitlePosition, L.TitleSize, "Event demo", L.TitleFontSize, TextAlign.Left);
        UiParts.Label("Help", canvas, UiParts.TopLeft, L.HelpPosition, L.HelpSize,
            "events go to the settings' endpoint, or to the offline store; Esc: back to the demo menu", L.HelpFontSize, TextAlign.Left, UiParts.Muted);
        var fps = UiParts.Label("FpsCounterText", canvas, UiParts.TopRight, L.FpsPosition, L.FpsSize, "", L.FpsFontSize, TextAlign.Right, UiParts.Accent);

        var inputs = new List<UiTextInput>();
        var messages = new Dictionary<string, UiText>();
        int row = 0;
        UiTextInput Field(string name, string caption, bool numeric)
        {
            // The counter is raised after use: the first field is at -130, the second at -188 and
            // the eighth at -130 - 7 * 58 = -536.
            float y = L.FirstRow - row++ * L.InputRowStep;
            UiParts.Label(name + "Label", canvas, UiParts.TopLeft, new Vector2(L.EdgeMargin, y), L.CaptionSize, caption, L.CaptionFontSize, TextAlign.Left);
            var input = UiParts.Input(name, canvas, UiParts.TopLeft, new Vector2(L.InputLeft, y), L.InputSize);
            inputs.Add(input);
            // Only numeric fields get an entry here. The lookups by name below throw if a name
            // differs or its field is not numeric.
            if (numeric)
                messages[name] = UiParts.Label(name + "Message", canvas, UiParts.TopLeft, new Vector2(L.MessageLeft, y + L.MessageRaise), L.MessageSize, "", L.MessageFontSize, TextAlign.Left, UiParts.Warning);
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
        // ToArray takes a snapshot, so a field made after this line would be missing from the
        // focus group.
        canvas.GameObject.AddComponent<SingleFocus>(f => f.Inputs = inputs.ToArray());

        var status = UiParts.Label("StatusText", canvas, UiParts.Bottom, L.StatusPosition, L.StatusSize, "press a button to send its event", L.StatusFontSize, color: UiParts.Muted);

        int button = 0;
        UiButton Button(string name, string caption, Color? color = null)
        {
            // Even numbers go in the left column at -40 - 230 = -270, odd ones at -40. Halving as
            // integers gives each pair one row: buttons 0 and 1 at -130, 2 and 3 at -190.
            float x = -L.EdgeMargin - (button % 2 == 0 ? L.ButtonColumnStep : 0f);
            float y = L.FirstRow - (button / 2) * L.ButtonRowStep;
            button++;
            // A static readonly colour cannot be a parameter's default value, so null stands for
            // the usual one.
            return UiParts.Button(name, canvas, UiParts.TopRight, new Vector2(x, y), L.ButtonSize, color ?? L.ButtonColor, caption, L.ButtonFontSize);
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
            // Field returns a reference, so the assignment stores the new button through it. The
            // table's order sets the places, and these buttons take their numbers before the two
            // made below.
            foreach (var b in DemoEventProtoSend.Buttons) b.Field(d) = Button(b.Name, b.Caption);
        });

        // The free event is wired here, on the screen: the component itself wires only the twelve.
        var send = Button("ButtonSendEvent", "Send event");
        send.OnClick += () =>
        {
            // "Done" means only that SendEvent returned without throwing. A failure is shown on
            // the status line and then thrown on, so it is not swallowed here.
            try { demo.SendEvent(); status.Text = "Send event: done"; }
            catch (Exception e) { status.Text = "Send event failed: " + e.Message; throw; }
        };

        var crash = Button("ButtonCrashTester", "Crash tester: off", L.CrashColor);
        var crashCaption = crash.GetComponentInChildren<UiText>()!;
        crash.OnClick += () =>
        {
            // The state is read from the object itself, not from a separate flag, so the caption
            // matches what the click has just set.
            bool on = !crashTester.ActiveSelf;
            crashTester.SetActive(on);
            crashCaption.Text = on ? "Crash tester: on" : "Crash tester: off";
        };
    }
}
