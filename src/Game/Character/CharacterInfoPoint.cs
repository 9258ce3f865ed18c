using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Data;

namespace Game.Character;

/// <summary>
/// The floating name tag over a character: level, nickname, the royal-pass mark, the last chat entry and the alert.
/// It keeps what it shows and raises <see cref="Refreshed"/> so the drawing part redraws. Texts from players are
/// shown as they are, never looked up or parsed. Main thread.
/// </summary>
public sealed class CharacterInfoPoint : Behaviour
{
    /// <summary>The tag is shown.</summary>
    public bool IsShown => IsActiveAndEnabled && GameObject.ActiveInHierarchy;

    /// <summary>The character the tag belongs to.</summary>
    public RootCharacter? Character { get; private set; }

    /// <summary>The character record shown.</summary>
    public CharacterData_v2? Record { get; private set; }

    public int ShownLevel { get; private set; } = 1;

    public string ShownNickname { get; private set; } = string.Empty;

    public bool ShownRoyalPass { get; private set; }

    /// <summary>The kind of the last chat entry ("isTyping", "emoji" or "text"), or empty.</summary>
    public string ChatKind { get; private set; } = string.Empty;

    /// <summary>The text of the last chat entry.</summary>
    public string ChatText { get; private set; } = string.Empty;

    /// <summary>The kind of the last alert shown, or -1.</summary>
    public int Alert { get; private set; } = -1;

    /// <summary>Raised by <see cref="Refresh"/>, so the drawing part can redraw.</summary>
    public event Action? Refreshed;

    /// <summary>Raised when a chat entry arrives.</summary>
    public event Action? ChatShown;

    public void SetCharacter(RootCharacter? character) => Character = character;

    public void SetRecord(CharacterData_v2? record) => Record = record;

    public void ShowLevel(int level) => ShownLevel = level;

    public void ShowNickname(string? nickname) => ShownNickname = nickname ?? string.Empty;

    public void ShowRoyalPass(bool on) => ShownRoyalPass = on;

    public void ShowChat(string? kind, string? text)
    {
        ChatKind = kind ?? string.Empty;
        ChatText = text ?? string.Empty;
        Draw();
        SafeRaise.Raise(ChatShown, "[Character] chat shown");
    }

    public void ShowAlert(int kind) => Alert = kind;

    /// <summary>The text the tag draws: the nickname and the level, and the last chat text under them.</summary>
    public string Label
    {
        get
        {
            var name = ShownNickname.Length > 0 ? ShownNickname : "…";
            var line = ShownRoyalPass ? $"★ {name}  {ShownLevel}" : $"{name}  {ShownLevel}";
            return ChatKind == "text" && ChatText.Length > 0 ? line + "\n" + ChatText : line;
        }
    }

    /// <summary>Redraws the tag from its current values.</summary>
    public void Refresh()
    {
        Draw();
        SafeRaise.Raise(Refreshed, "[Character] info point refreshed");
    }

    /// <summary>Draws the tag from its current values without telling listeners (the character's first fill).</summary>
    public void Redraw() => Draw();

    protected override void Start() => Draw();

    private void Draw()
    {
        if (GetComponent<WorldText>() is not { } text || text.IsDestroyed)
        {
            return;
        }

        // A nickname or a chat line is the player's own text: drawn as typed, never read as markup.
        text.Text.RichText = false;
        text.Text.Text = Label;
    }
}
