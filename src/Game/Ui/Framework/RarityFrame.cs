using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// The frame of a card or resource tile by rarity (1, 10, 100, 1000): its sprite and colour; the glow takes the
/// colour at alpha 0.1 and the star at 0.2. An unknown rarity keeps the frame and colours black. Main thread.
/// </summary>
[Serializable]
public sealed class RarityFrame
{
    public Sprite? border_common;
    public Sprite? border_rate;
    public Sprite? border_epic;
    public Sprite? border_legendary;
    public Color commonColor = Color.FromBytes(150, 160, 175);
    public Color rareColor = Color.FromBytes(70, 150, 255);
    public Color epicColor = Color.FromBytes(170, 90, 240);
    public Color legendaryColor = Color.FromBytes(255, 190, 60);

    /// <summary>Frames <paramref name="border"/> and tints glow and star; answers whether star and glow show.</summary>
    public bool Apply(int rarity, Image? border, Image? star, Image? glow)
    {
        Color color;
        var showStar = true;
        switch (rarity)
        {
            case 1:
                SetSprite(border, border_common);
                color = commonColor;
                showStar = false;
                break;
            case 10:
                SetSprite(border, border_rate);
                color = rareColor;
                break;
            case 100:
                SetSprite(border, border_epic);
                color = epicColor;
                break;
            case 1000:
                SetSprite(border, border_legendary);
                color = legendaryColor;
                break;
            default:
                color = new Color(0, 0, 0, 1);
                break;
        }
        if (glow is not null)
        {
            glow.Color = new Color(color.R, color.G, color.B, 0.1f);
        }
        if (star is not null)
        {
            star.Color = new Color(color.R, color.G, color.B, 0.2f);
        }
        return showStar;
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite;
        }
    }
}
