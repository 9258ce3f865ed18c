using System.Collections;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Core;

/// <summary>
/// A copy button: after a press it rests for a second, so one tap copies once. The copying itself is done by the
/// other actions bound to the same button. Main thread.
/// </summary>
public sealed class ClipboardButton : Behaviour
{
    /// <summary>Seconds the button rests after a copy.</summary>
    public const float RestSeconds = 1f;

    private Button? button;
    private Coroutine? rest;

    protected override void Awake()
    {
        button = GameObject.GetComponent<Button>();
        button?.OnClick.AddListener(Copy);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(Copy);

    /// <summary>Makes the button non-interactive for a second.</summary>
    public void Copy()
    {
        if (button is null)
        {
            return;
        }
        button.Interactable = false;
        if (rest is not null)
        {
            StopCoroutine(rest);
        }
        rest = StartCoroutine(Rest(button));
    }

    private IEnumerator Rest(Button target)
    {
        yield return new WaitForSecondsRealtime(RestSeconds);
        target.Interactable = true;
        rest = null;
    }
}
