using Game.Core.Shared;
using Game.Ui.Framework;

namespace Game.Places.City;

/// <summary>
/// The registry office: the player types a new nickname, the server checks and keeps it, and
/// "main.nickname.changed" is raised with it. The place has no page; closing the text entry ends it. Main thread.
/// </summary>
public class RegistryOffice : InteractionBase
{
    public const string NicknameChangedEvent = "main.nickname.changed";

    /// <summary>Whether the office offers the nickname change.</summary>
    public bool changeNicknameInteraction = true;

    private bool sending;

    /// <summary>The server that keeps the nickname; the place script by default.</summary>
    public IPlaceServer Server { get; set; } = ScriptPlaceServer.Instance;

    public override void BeginInteraction()
    {
        base.BeginInteraction();
        if (!changeNicknameInteraction || UIInputFieldPopup.Instance is not { } popup)
        {
            End();
            return;
        }

        popup.ShowInput(ShareResource.Localize("registry_change_nickname"), ShareResource.Localize("ok"), Submit, () =>
        {
            if (Engaged && !sending)
            {
                End();
            }
        }, false, ShareResource.Localize("registry_nickname_rules"));
    }

    public void Submit(string nickname)
    {
        if (sending)
        {
            return;
        }

        sending = true;
        var wanted = (nickname ?? string.Empty).Trim();
        Server.ChangeNickname(wanted, error =>
        {
            sending = false;
            if (error is null)
            {
                UIToast.ShowToast(ShareResource.Localize("request_failed"));
            }
            else if (error.Length > 0)
            {
                UIToast.ShowToast(ShareResource.Localize(error));
            }
            else
            {
                if (LocalCharacter is { } local)
                {
                    local.Nickname = wanted;
                }

                UIToast.ShowToast(ShareResource.Localize("registry_nickname_changed", wanted));
                Events.Raise(NicknameChangedEvent, wanted);
            }

            if (Engaged)
            {
                End();
            }
        });
    }
}
