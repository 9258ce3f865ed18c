using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.Records;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data;

namespace Game.Content.Shared;

/// <summary>Builds the "ShareResource" template: the content records' shared lists, and the avatar, badge and emoji pictures. Main thread.</summary>
internal static class SharedResourcesTemplate
{
    /// <summary>The character played by a player who owns none yet.</summary>
    public const string DefaultCharacter = "Driver";

    // Each avatar picture's name carries its profile: name, requirement, requirement value, currency and price.
    private static readonly (string SpriteName, Color32 Fur, Color32 Back)[] Avatars =
    [
        ("fox_level_3_coin_100", new(222, 118, 52, 255), new(250, 226, 190, 255)),
        ("owl_none_0_gem_20", new(132, 98, 70, 255), new(196, 222, 240, 255)),
        ("lion_level_8_coin_400", new(214, 168, 74, 255), new(246, 206, 140, 255)),
        ("cat_none_0_coin_0", new(120, 120, 130, 255), new(214, 236, 206, 255)),

        // An avatar of this build only: the server's catalog does not price it.
        ("bear_level_5_gem_30", new(120, 82, 50, 255), new(226, 214, 190, 255)),
    ];

    public static GameObject Build(LocalizationDataSet localization, ContentSet records)
    {
        var holder = new GameObject(ShareResource.TemplateName);
        var shared = holder.AddComponent<ShareResource>();
        shared.localizationDataSet = localization;
        shared.defaultCharacter = DefaultCharacter;
        records.FillShared(shared);
        shared.avatarsAtlas = new SpriteAtlas("avatars");
        foreach (var (spriteName, fur, back) in Avatars)
        {
            shared.avatarsAtlas.Add(PicturePainter.Portrait(spriteName, fur, back));
        }
        shared.defaultAvatar = PicturePainter.Portrait("_default", new(150, 150, 160, 255), new(230, 230, 236, 255));
        shared.clanBadgeAtlas = new SpriteAtlas("clanBadges");
        shared.clanBadgeAtlas.Add(PicturePainter.Badge("shield", new(46, 92, 168, 255), new(240, 200, 60, 255)));
        shared.clanBadgeAtlas.Add(PicturePainter.Badge("star", new(160, 40, 52, 255), new(250, 250, 250, 255)));
        shared.clanBadgeAtlas.Add(PicturePainter.Badge("leaf", new(40, 130, 70, 255), new(230, 240, 200, 255)));
        shared.defaultClanBadge = PicturePainter.Badge("_default", new(110, 110, 120, 255), new(220, 220, 220, 255));
        shared.emojis.AddRange([
            PicturePainter.Emoji("smile", mouthCurve: 1),
            PicturePainter.Emoji("sad", mouthCurve: -1),
            PicturePainter.Emoji("neutral", mouthCurve: 0),
            PicturePainter.Emoji("laugh", mouthCurve: 2),
        ]);
        shared.systemEmojis.AddRange([PicturePainter.Emoji("wink", mouthCurve: 1, wink: true), PicturePainter.Emoji("wow", mouthCurve: 0, open: true)]);
        return holder;
    }
}
