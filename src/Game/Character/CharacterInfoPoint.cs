using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;

namespace Game.Character;

/// <summary>
/// The badge that floats over every character: nickname, level, job title, the citizen light, the royal-pass
/// decorations, a chat bubble (a line, a typing mark or an emoji) and an alert. The character root pushes values in;
/// the badge follows the owner's networked "citizen" score itself, turns its labels towards the camera and, over
/// other players' characters, grows and shrinks with distance so it stays readable. When its object carries a
/// <see cref="WorldText"/> the badge draws itself: that text is the nickname line and the other parts are made
/// under it. Texts from players are shown as typed, never read as markup. Main thread.
/// </summary>
public sealed class CharacterInfoPoint : Behaviour
{
    /// <summary>How long a chat line, typing mark or emoji stays up before the bubble folds away, seconds.</summary>
    public const float ChatShowSeconds = 6f;

    /// <summary>How long the alert mark stays up, seconds.</summary>
    public const float AlertSeconds = 2f;

    public const string ChatTyping = "isTyping";
    public const string ChatTextKind = "text";
    public const string ChatEmoji = "emoji";

    // Scene parts; made by the badge when it draws itself and left empty otherwise.
    public GameObject? isTyping_root;
    public GameObject? text_root;
    public UiText? chatText;
    public UiText? chatText_tmp;
    public Image[] chatboxes = [];
    public Image? emojiIcon;
    public UiText? levelNumberTxt;
    public UiText? nicknameText;
    public UiText? jobTitle;
    public Transform? emojiPoint;
    public Transform? nicknamePoint;
    public Transform? jobTitleTransform;
    public Transform? characterLevelPoint;
    public GameObject? levelBadge;
    public GameObject? alertMark;
    public GameObject[] royalPassObjects = [];
    public Image? citizenLight;

    public Color citizenGoodColor = Color.FromBytes(90, 220, 110);
    public Color citizenBadColor = Color.FromBytes(235, 70, 60);
    public int goodScore = 80;
    public int badScore = 20;

    public Color nickname_normalColor = Color.White;
    public Color nickname_royalPassColor = Color.FromBytes(255, 214, 90);
    public Color chatbox_normalColor = new(1f, 1f, 1f, 0.92f);
    public Color chatbox_royalPassColor = Color.FromBytes(255, 226, 150, 240);
    public Color chatText_normalColor = Color.FromBytes(40, 36, 50);
    public Color chatText_royalPassColor = Color.FromBytes(90, 52, 0);

    public float shrinkNear = 2f;
    public float shrinkFar = 5f;
    public float minScale = 0.5f;
    public float growFar = 10f;
    public float maxScale = 1.5f;
    public float sizeMultiplier = 1.3f;

    private Vector3 baseScale = Vector3.One;
    private bool baseScaleTaken;
    private NetworkObjectRef bound;
    private Action? citizenHandler;
    private float chatHideAt = -1;
    private float alertHideAt = -1;
    private bool partsMade;
    private Transform? lightPanel;

    /// <summary>The badge is shown.</summary>
    public bool IsShown => IsActiveAndEnabled && GameObject.ActiveInHierarchy;

    /// <summary>The character the badge belongs to.</summary>
    public RootCharacter? Owner
    {
        get => Character;
        set => Character = value;
    }

    /// <summary>The character the badge belongs to (the root's name for <see cref="Owner"/>).</summary>
    public RootCharacter? Character { get; private set; }

    /// <summary>The character record shown.</summary>
    public CharacterData_v2? Record { get; private set; }

    public int ShownLevel { get; private set; } = 1;

    public string ShownNickname { get; private set; } = string.Empty;

    public bool ShownRoyalPass { get; private set; }

    /// <summary>The job title key shown, or null when the character has no job.</summary>
    public string? ShownJob { get; private set; }

    /// <summary>The kind of the last chat entry ("isTyping", "emoji" or "text"), or empty.</summary>
    public string ChatKind { get; private set; } = string.Empty;

    /// <summary>The text of the last chat entry.</summary>
    public string ChatText { get; private set; } = string.Empty;

    /// <summary>The emoji shown in the bubble, or null.</summary>
    public Sprite? ShownEmoji { get; private set; }

    /// <summary>The kind of the last alert shown, or -1.</summary>
    public int Alert { get; private set; } = -1;

    /// <summary>The level badge is up (<see cref="ShowLevel()"/>).</summary>
    public bool LevelShown { get; private set; } = true;

    /// <summary>The citizen light is on.</summary>
    public bool CitizenLightOn { get; private set; }

    /// <summary>The citizen light's colour (good or bad) while it is on.</summary>
    public Color CitizenLightColor { get; private set; }

    /// <summary>The distance factor applied last (1 for the local player's own badge).</summary>
    public float AppliedScale { get; private set; } = 1;

    /// <summary>Raised by <see cref="Refresh"/>, so listeners can redraw.</summary>
    public event Action? Refreshed;

    /// <summary>Raised when a chat entry arrives.</summary>
    public event Action? ChatShown;

    /// <summary>Raised when an owner's chat line was shown (the root passes it on to the chat log).</summary>
    public event Action<RootCharacter, string>? ChatLineShown;

    /// <summary>Raised when another player's character starts typing (its player id).</summary>
    public event Action<string>? RemoteTyping;

    public void SetCharacter(RootCharacter? character)
    {
        Unbind();
        Character = character;
        if (IsActiveAndEnabled)
        {
            BindOwner();
        }
    }

    public void SetRecord(CharacterData_v2? record)
    {
        Record = record;
        SetJob(record);
    }

    /// <summary>Follows the owner's networked "citizen" score and shows it once now.</summary>
    public void BindOwner()
    {
        Unbind();
        if (Character?.NetworkObject is { } net && EngineObject.IsAlive(net))
        {
            citizenHandler ??= UpdateCitizenLight;
            net.AddParamListener(RootCharacter.CitizenScoreParam, citizenHandler);
            bound = new NetworkObjectRef(net);
        }
        UpdateCitizenLight();
    }

    public void SetNickname(string? nickname) => ShowNickname(nickname);

    public void ShowNickname(string? nickname)
    {
        ShownNickname = nickname ?? string.Empty;
        Draw();
    }

    public void SetLevel(int level) => ShowLevel(level);

    public void ShowLevel(int level)
    {
        ShownLevel = level;
        Draw();
    }

    public void SetRoyalPass(bool on) => ShowRoyalPass(on);

    public void ShowRoyalPass(bool on)
    {
        ShownRoyalPass = on;
        Draw();
    }

    /// <summary>The job line shows exactly when the record has a job: its localized title.</summary>
    public void SetJob(CharacterData_v2? data)
    {
        ShownJob = data?.job is { } job ? job.title ?? string.Empty : null;
        Draw();
    }

    /// <summary>The level badge comes up.</summary>
    public void ShowLevel()
    {
        LevelShown = true;
        Draw();
    }

    public void HideLevel()
    {
        LevelShown = false;
        Draw();
    }

    /// <summary>Shows a chat entry: "text" a line, "isTyping" the typing mark, "emoji" an emoji of the shared list by name.</summary>
    public void ShowChat(string? kind, string? value)
    {
        ChatKind = kind ?? string.Empty;
        ChatText = value ?? string.Empty;
        var royal = ShownRoyalPass;
        foreach (var box in chatboxes)
        {
            if (box is not null && EngineObject.IsAlive(box))
            {
                box.Color = royal ? chatbox_royalPassColor : chatbox_normalColor;
            }
        }
        if (chatText_tmp is not null)
        {
            chatText_tmp.Color = royal ? chatText_royalPassColor : chatText_normalColor;
        }
        SetActive(isTyping_root, false);
        SetActive(emojiIcon?.GameObject, false);
        SetActive(text_root, false);
        SetActive(chatText?.GameObject, false);
        ShownEmoji = null;
        switch (ChatKind)
        {
            case ChatEmoji:
                if (FindEmoji(ChatText) is not { } sprite)
                {
                    break;
                }
                ShownEmoji = sprite;
                if (emojiIcon is not null)
                {
                    emojiIcon.Sprite = sprite;
                    SetActive(emojiIcon.GameObject, true);
                }
                ShowBubble();
                break;
            case ChatTyping:
                SetActive(isTyping_root, true);
                ShowBubble();
                if (Character is { } owner && EngineObject.IsAlive(owner) && !owner.IsOwner() && owner.PlayerId is { } id)
                {
                    SafeRaise.Raise(RemoteTyping, id, "[Character] remote typing");
                }
                break;
            case ChatTextKind:
                SetActive(text_root, true);
                if (chatText is not null)
                {
                    chatText.RichText = false;
                    chatText.Text = ChatText;
                    SetActive(chatText.GameObject, true);
                }
                ShowBubble();
                if (Character is { } speaker && EngineObject.IsAlive(speaker))
                {
                    SafeRaise.Raise(ChatLineShown, speaker, ChatText, "[Character] chat line shown");
                }
                break;
        }
        SafeRaise.Raise(ChatShown, "[Character] chat shown");
    }

    /// <summary>Plays the alert from its start.</summary>
    public void ShowAlert()
    {
        if (alertMark is not null)
        {
            alertMark.SetActive(true);
            alertMark.Transform.LocalScale = new Vector3(1.6f);
        }
        alertHideAt = Time.UnscaledTime + AlertSeconds;
    }

    /// <summary>The alert a remote call asked for; every kind plays the one alert.</summary>
    public void ShowAlert(int kind)
    {
        Alert = kind;
        ShowAlert();
    }

    /// <summary>The text of the nickname line.</summary>
    public string Label => ShownNickname.Length > 0 ? ShownNickname : "…";

    /// <summary>Redraws the badge from its current values and tells listeners.</summary>
    public void Refresh()
    {
        Draw();
        UpdateCitizenLight();
        SafeRaise.Raise(Refreshed, "[Character] info point refreshed");
    }

    /// <summary>Redraws the badge without telling listeners (the character's first fill).</summary>
    public void Redraw() => Draw();

    /// <summary>The owner's "citizen" score: a light when above <see cref="goodScore"/> or below <see cref="badScore"/>.</summary>
    public void UpdateCitizenLight()
    {
        var param = Character is { } owner && EngineObject.IsAlive(owner) && owner.NetworkObject is { } net && EngineObject.IsAlive(net)
            ? net.GetParam(RootCharacter.CitizenScoreParam, create: false)
            : null;
        if (param is { IsDefault: false })
        {
            ShowCitizen(true, param.Int);
        }
        else
        {
            ShowCitizen(false, 0);
        }
    }

    /// <summary>Lights the citizen light for a score, or switches it off when there is none yet.</summary>
    public void ShowCitizen(bool hasScore, int score)
    {
        var good = hasScore && score > goodScore;
        var bad = hasScore && score < badScore;
        CitizenLightOn = good || bad;
        CitizenLightColor = good ? citizenGoodColor : citizenBadColor;
        if (citizenLight is not null && EngineObject.IsAlive(citizenLight))
        {
            citizenLight.GameObject.SetActive(CitizenLightOn);
            citizenLight.Color = CitizenLightColor;
        }
    }

    /// <summary>
    /// The badge's distance factor at <paramref name="distance"/> metres from the camera (before
    /// <see cref="sizeMultiplier"/>): from <see cref="minScale"/> up to 1 between <see cref="shrinkNear"/> and
    /// <see cref="shrinkFar"/>, then up to <see cref="maxScale"/> by <see cref="growFar"/>.
    /// </summary>
    public float DistanceScale(float distance)
    {
        if (distance < shrinkFar)
        {
            var t = Clamp01((distance - shrinkNear) / (shrinkFar - shrinkNear));
            return minScale + ((1 - minScale) * t);
        }
        var u = Clamp01((distance - shrinkFar) / (growFar - shrinkFar));
        return 1 + ((maxScale - 1) * u);
    }

    /// <summary>Turns the labels towards <paramref name="cameraPosition"/> and scales another player's badge by distance.</summary>
    public void FaceCamera(Vector3 cameraPosition)
    {
        Face(emojiPoint, cameraPosition);
        Face(nicknamePoint, cameraPosition);
        Face(jobTitleTransform, cameraPosition);
        Face(characterLevelPoint, cameraPosition);
        TakeBaseScale();
        if (Character is not { } owner || !EngineObject.IsAlive(owner) || owner.IsOwner())
        {
            // The player's own badge keeps its size: it sits at one distance from the camera anyway.
            AppliedScale = 1;
            Transform.LocalScale = baseScale;
            return;
        }
        var s = DistanceScale(Vector3.Distance(Transform.Position, cameraPosition));
        AppliedScale = s * sizeMultiplier;
        Transform.LocalScale = baseScale * AppliedScale;
    }

    protected override void Awake()
    {
        citizenHandler = UpdateCitizenLight;
        MakeParts();
    }

    protected override void OnEnable()
    {
        if (Character is not null)
        {
            BindOwner();
        }
    }

    protected override void OnDisable() => Unbind();

    protected override void Start()
    {
        TakeBaseScale();
        Draw();
    }

    protected override void LateUpdate()
    {
        var now = Time.UnscaledTime;
        if (chatHideAt >= 0 && now >= chatHideAt)
        {
            chatHideAt = -1;
            SetActive(emojiPoint?.GameObject, false);
        }
        if (alertMark is not null && alertHideAt >= 0)
        {
            var left = alertHideAt - now;
            alertMark.Transform.LocalScale = new Vector3(1 + (0.6f * Clamp01((left - (AlertSeconds - 0.25f)) / 0.25f)));
            if (left <= 0)
            {
                alertHideAt = -1;
                alertMark.SetActive(false);
            }
        }
        if (Camera.Main is { } camera && EngineObject.IsAlive(camera))
        {
            FaceCamera(camera.Transform.Position);
        }
    }

    protected override void OnDestroy() => Unbind();

    private void TakeBaseScale()
    {
        if (!baseScaleTaken)
        {
            baseScale = Transform.LocalScale;
            baseScaleTaken = true;
        }
    }

    private void Unbind()
    {
        if (bound.Object is { } net && EngineObject.IsAlive(net) && citizenHandler is not null)
        {
            net.RemoveParamListener(RootCharacter.CitizenScoreParam, citizenHandler);
        }
        bound = default;
    }

    private void ShowBubble()
    {
        SetActive(emojiPoint?.GameObject, true);
        chatHideAt = Time.UnscaledTime + ChatShowSeconds;
    }

    private static Sprite? FindEmoji(string name)
    {
        if (ShareResource.IfPresent is not { } shared || name.Length == 0)
        {
            return null;
        }
        foreach (var sprite in shared.AllEmojis())
        {
            if (sprite is not null && sprite.Name == name)
            {
                return sprite;
            }
        }
        return null;
    }

    private static void Face(Transform? anchor, Vector3 cameraPosition)
    {
        if (anchor is null || !EngineObject.IsAlive(anchor))
        {
            return;
        }
        var along = anchor.Position - cameraPosition;
        if (along.LengthSquared() > 1e-8f)
        {
            anchor.Rotation = MathX.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
        }
    }

    private static void SetActive(GameObject? obj, bool on)
    {
        if (obj is not null && EngineObject.IsAlive(obj) && obj.ActiveSelf != on)
        {
            obj.SetActive(on);
        }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    private void Draw()
    {
        if (nicknameText is not null && EngineObject.IsAlive(nicknameText))
        {
            // A nickname is the player's own text: drawn as typed, never read as markup.
            nicknameText.RichText = false;
            nicknameText.Text = Label;
            nicknameText.Color = ShownRoyalPass ? nickname_royalPassColor : nickname_normalColor;
        }
        PlaceBeside();
        if (levelNumberTxt is not null)
        {
            levelNumberTxt.Text = ShownLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        SetActive(levelBadge, LevelShown);
        foreach (var obj in royalPassObjects)
        {
            SetActive(obj, ShownRoyalPass);
        }
        SetActive(jobTitleTransform?.GameObject, ShownJob is not null);
        if (ShownJob is not null && jobTitle is not null)
        {
            jobTitle.RichText = false;
            jobTitle.Text = ShareResource.IfPresent is not null && ShownJob.Length > 0 ? ShareResource.Localize(ShownJob) : ShownJob;
        }
    }

    /// <summary>The level disc and the citizen light sit just left and right of the nickname, however long it is.</summary>
    private void PlaceBeside()
    {
        if (!partsMade || nicknameText is null || GetComponent<WorldText>() is not { } line)
        {
            return;
        }
        var half = Math.Clamp(nicknameText.PreferredWidth / line.PixelsPerUnit / 2f, 0.25f, line.Size.X / 2f);
        if (levelBadge is not null)
        {
            levelBadge.Transform.LocalPosition = new Vector3(-half - 0.24f, 0, 0);
        }
        if (lightPanel is not null)
        {
            lightPanel.LocalPosition = new Vector3(half + 0.14f, 0, 0);
        }
    }

    /// <summary>The drawn parts around the nickname line, made once when the badge's object carries a <see cref="WorldText"/>.</summary>
    private void MakeParts()
    {
        if (partsMade || GetComponent<WorldText>() is not { } line)
        {
            return;
        }
        partsMade = true;
        nicknamePoint = Transform;
        nicknameText = line.Text;
        nicknameText.RichText = false;
        var parts = CharacterInfoPointParts.Build(this, line);
        levelBadge = parts.LevelBadge;
        levelNumberTxt = parts.LevelText;
        characterLevelPoint = parts.LevelBadge.Transform;
        citizenLight = parts.CitizenLight;
        lightPanel = parts.CitizenLight.Transform.Parent;
        royalPassObjects = [parts.RoyalMark];
        jobTitleTransform = parts.Job.Transform;
        jobTitle = parts.JobText;
        emojiPoint = parts.Bubble.Transform;
        chatboxes = [parts.BubbleBox];
        text_root = parts.TextRoot;
        chatText = parts.ChatText;
        chatText_tmp = parts.ChatText;
        isTyping_root = parts.TypingRoot;
        emojiIcon = parts.Emoji;
        alertMark = parts.Alert;
        citizenLight.GameObject.SetActive(false);
        parts.Bubble.SetActive(false);
        parts.Alert.SetActive(false);
        parts.Job.SetActive(false);
        parts.RoyalMark.SetActive(false);
    }

    /// <summary>The networked object the citizen listener is on, kept so it can be removed from the same one.</summary>
    private readonly record struct NetworkObjectRef(Zyvel.GameNetwork.General.NetworkObject? Object);
}
