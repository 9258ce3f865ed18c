using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>One single-choice chip: its face shows the on or off sprite and its check mark while on.</summary>
public class NeoChip : Behaviour
{
    public Image? face;
    public Sprite? offSprite;
    public Sprite? onSprite;
    public GameObject? check;

    public bool isOn { get; set; }

    public void SetOn(bool on)
    {
        isOn = on;
        if (face is not null)
        {
            face.Sprite = on ? onSprite : offSprite;
        }
        check?.SetActive(on);
    }
}
