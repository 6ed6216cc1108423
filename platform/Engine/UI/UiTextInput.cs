/*
 * Edits a string from keyboard input: a press sets focus, then each Update applies backspace,
 * typed text and Enter in that order.
 */
namespace FourSides.Engine;

/// <summary>A one-line text field: focused by a press, typed into, ended with Enter.</summary>
public sealed class UiTextInput : Component, IPointerDownHandler
{
    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    public bool Focused { get; set; }
    public int CharacterLimit { get; set; } = 256;
    public event Action<string>? OnEndEdit;
    public event Action<string>? OnValueChanged;

    public void OnPointerDown(PointerEventData e) => Focused = true;

    protected internal override void Update()
    {
        if (!Focused) return;
        var input = GameObject.World.Input;
        if (input.BackspacePressed && Text.Length > 0) { Text = Text[..^1]; OnValueChanged?.Invoke(Text); }
        if (input.TypedText.Length > 0 && Text.Length < CharacterLimit)
        {
            // Keeps only what still fits: with 254 of 256 characters used, typing 5 adds the first
            // 2.
            Text += input.TypedText[..Math.Min(input.TypedText.Length, CharacterLimit - Text.Length)];
            OnValueChanged?.Invoke(Text);
        }
        // Focus drops before the event, so a handler can set it again.
        if (input.GetKeyDown(Key.Enter)) { Focused = false; OnEndEdit?.Invoke(Text); }
    }

    /// <summary>
    /// CharacterLimit is not applied here, and the event fires even for equal text.
    /// </summary>
    public void SetText(string text) { Text = text; OnValueChanged?.Invoke(Text); }
}
