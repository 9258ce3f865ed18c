using Engine.Text;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>How an on-screen keyboard is opened: the kind of keys, correction, lines, masking, a placeholder, a limit.</summary>
public readonly record struct OnScreenKeyboardRequest(
    InputFieldContentType KeyboardType,
    bool Autocorrection,
    bool Multiline,
    bool Secure,
    bool Alert,
    string Placeholder,
    int CharacterLimit);
