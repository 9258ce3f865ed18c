using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;

namespace Game.Ui.Framework;

/// <summary>
/// A player's account badge: avatar, nickname, level, the golden frame of the royal pass and the citizen-score
/// light. Nicknames come from other players and are shown as given, never as markup. Main thread.
/// </summary>
public sealed class UIAccountInfoViewer : Behaviour
{
    public LUIText? userNicknameText;
    public LUIText? userLevelText;
    public Image? avatar;
    public Image? borderImage;
    public Sprite? borderNormal;
    public Sprite? borderGolden;
    public Image? levelBadgeImage;
    public Sprite? levelBadgeNormal;
    public Sprite? levelBadgeGolden;
    public GameObject? passGlowObject;
    public Image? citizenLight;
    public RectTransform? citizenGlow;
    public Color citizenGoodColor = new(0.3f, 1f, 0.4f, 0.37f);
    public Color citizenBadColor = new(1f, 0.2f, 0.15f, 0.37f);
    public int goodScore = 80;
    public int badScore = 20;

    private static readonly ServiceKey<Action<string, bool>> ProfileOpenerKey = new("UIAccountInfoViewer.ProfileOpener");

    /// <summary>Opens a player's profile; the current host's profile screen sets it (id, whether to load the panel info).</summary>
    /// <exception cref="InvalidOperationException">Set with no host current on this thread.</exception>
    public static Action<string, bool>? ProfileOpener
    {
        get => ProfileOpenerKey.Value;
        set => ProfileOpenerKey.Value = value;
    }

    public string accountId { get; private set; } = "";

    public bool hasRoyalPass { get; private set; }

    public void ShowAccount(JsonObject? record, Sprite? picture)
    {
        accountId = Text(record, "id");
        if (avatar is not null)
        {
            var name = Text(record, "avatar");
            avatar.Sprite = name.Length == 0 ? null : ShareResource.Instance.GetAvatarIcon(name);
        }
        UiTexts.SetPlain(userNicknameText, Text(record, "nickname"));
        UiTexts.SetPlain(userLevelText, Text(record, "level"));
        hasRoyalPass = record?["r_pass"] is JsonValue pass && pass.TryGetValue<bool>(out var has) && has;
        if (borderImage is not null)
        {
            borderImage.Sprite = hasRoyalPass ? borderGolden : borderNormal;
        }
        if (levelBadgeImage is not null)
        {
            levelBadgeImage.Sprite = hasRoyalPass ? levelBadgeGolden : levelBadgeNormal;
        }
        passGlowObject?.SetActive(hasRoyalPass);
        if (picture is not null && avatar is not null)
        {
            avatar.Sprite = picture;
        }
    }

    public void ShowAccountValues(string id, int level, string nickname, bool royalPass, string avatarName) =>
        ShowAccount(new JsonObject
        {
            ["id"] = id,
            ["level"] = level,
            ["nickname"] = nickname,
            ["r_pass"] = royalPass,
            ["avatar"] = avatarName,
        }, null);

    public void ShowAccountOf(RootCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        ShowAccount(character.AccountRecord, character.BodyData?.icon);
    }

    public void SetCitizenScore(int score)
    {
        if (citizenLight is null)
        {
            return;
        }
        var good = score > goodScore;
        var bad = score >= 0 && score < badScore;
        citizenLight.GameObject.SetActive(good || bad);
        citizenLight.Color = good ? citizenGoodColor : citizenBadColor;
        if (citizenGlow is not null && levelBadgeImage is not null)
        {
            citizenGlow.Transform.Position = levelBadgeImage.Transform.Position;
            citizenGlow.Transform.LocalScale = levelBadgeImage.Transform.LocalScale;
        }
    }

    public void OpenProfile() => ProfileOpener?.Invoke(accountId, false);

    /// <summary>A field of the record as text: strings as they are, numbers and bools written out; absent is empty.</summary>
    private static string Text(JsonObject? record, string key) => record?[key] switch
    {
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonValue v => v.ToJsonString(),
        _ => "",
    };
}
