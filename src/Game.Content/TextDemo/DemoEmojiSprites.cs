using Engine.Rendering;
using Engine.Text;
using Game.Content.Shared;

namespace Game.Content.TextDemo;

/// <summary>
/// The few emoji pictures the text demo's emoji line uses, painted at start: a waving hand, the
/// skin-tone swatches, a man, a woman, a girl, a handshake, a keycap frame and the two halves of a
/// flag. Each member of a sequence is its own picture, so the order a sequence is drawn in shows.
/// Built on the main thread; read-only afterwards.
/// </summary>
public sealed class DemoEmojiSprites : IEmojiSprites
{
    private static readonly Color32 Yellow = new(252, 206, 64, 255);

    private readonly Dictionary<int, EmojiSprite> sprites = [];

    public DemoEmojiSprites()
    {
        Add(0x1F44B, PicturePainter.Hand("wave", Yellow));
        Add(0x1F91D, PicturePainter.Hand("handshake", new Color32(236, 180, 120, 255)));
        Add(0x1F468, PicturePainter.Person("man", Yellow, new Color32(70, 45, 30, 255), longHair: false));
        Add(0x1F469, PicturePainter.Person("woman", Yellow, new Color32(200, 90, 40, 255), longHair: true));
        Add(0x1F467, PicturePainter.Person("girl", Yellow, new Color32(230, 170, 40, 255), longHair: true, child: true));
        Color32[] tones = [new(247, 222, 200, 255), new(226, 190, 150, 255), new(190, 140, 100, 255), new(140, 95, 65, 255), new(90, 60, 45, 255)];
        for (var i = 0; i < tones.Length; i++)
        {
            Add(0x1F3FB + i, PicturePainter.Swatch($"tone {i + 1}", tones[i]));
        }
        Add(0x20E3, PicturePainter.Swatch("keycap", new Color32(160, 170, 190, 255), outline: true));
        // Regional indicators I and R: the flag's halves, so the pair reads as one flag only in its written order.
        var green = new Color32(35, 159, 64, 255);
        var white = new Color32(255, 255, 255, 255);
        var red = new Color32(218, 0, 0, 255);
        Add(0x1F1EE, PicturePainter.Stripes("flag I", green, white, red, white));
        Add(0x1F1F7, PicturePainter.Stripes("flag R", green, white, red, red));
    }

    public bool TryGetSprite(int codePoint, out EmojiSprite sprite) => sprites.TryGetValue(codePoint, out sprite);

    private void Add(int codePoint, Sprite picture) => sprites[codePoint] = new EmojiSprite(picture.Texture, picture.Uv, 1);
}
