using System.Globalization;
using Hushfire.Engine;

/// <summary>
/// The lobby's facade: the backend workflows, the message box and the lobby screens reach the shell
/// through it. It outlives the lobby scene; once that scene is gone every call does nothing.
/// </summary>
public class LobbyManager : Singleton<LobbyManager>
{
    public Popup? popup;
    public MainPanel? mainPanel;
    public LobbyStart? lobbyStart;

    /// <summary>The shell of the current lobby scene, or null once it is gone.</summary>
    public MainPanel? Shell => mainPanel.IsAlive() ? mainPanel : null;

    public void OpenPopup(Popup.PopupType _type, string _message, DelegateFunc.call? _callOkay, DelegateFunc.call? _callCancel)
    {
        if (!popup.IsAlive()) return;
        popup!.GameObject.SetActive(true);
        popup.Open(_type, _message, _callOkay, _callCancel);
    }

    public void UpdateVirtualCurrencys() => Shell?.UpdateVirtualCurrencysText();

    public void UpdateNickName() => Shell?.UpdateNickNameText();

    public void UpdateLevel()
    {
        Shell?.UpdateLevelText();
        Shell?.UpdateExpCircle();
    }

    public void ChangeLanguage() => UpdateNickName();

    /// <summary>From level 6 on, once per installation: the store-review prompt.</summary>
    public void CheckReview()
    {
        var options = SniperKit.LocalFile.Instance?.GameOptionData;
        if (options is null || options.review) return;
        if ((UserManager.Instance?.OwnerUser.GetLevel() ?? 1) > 5) Shell?.OpenReviewPopup();
    }

    /// <summary>A localised text, or the key itself when the table has none.</summary>
    public static string Text(string key) => LocalisationSystem.Get(key);

    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
