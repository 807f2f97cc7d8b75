using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The desktop's Google account dialog: asks for the account name the local Google sign-in answers
/// with. OK (or Enter) gives the typed name, Cancel (or Escape) gives none; so does the dialog going
/// away while it asks. The keys work whether or not the field has the focus.
/// </summary>
public class GoogleAccountDialog : BasePanel
{
    public InputField? nameField;
    public Button? okButton, cancelButton;

    TaskCompletionSource<string?>? pending;
    bool wired;

    /// <summary>True from <see cref="Ask"/> until the player answers.</summary>
    public bool IsAsking => pending != null;

    /// <summary>Opens the dialog over everything else with an empty, focused field; a question still open is answered with none.</summary>
    public Task<string?> Ask()
    {
        Answer(null);
        var question = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending = question;
        Wire();
        // over the other panels and the loading overlay
        Transform.SetAsLastSibling();
        Open();
        if (nameField != null)
        {
            nameField.Text = "";
            nameField.ActivateInputField();
        }
        return question.Task;
    }

    void Wire()
    {
        if (wired) return;
        wired = true;
        okButton?.OnClick.AddListener(OnClickOkButton);
        cancelButton?.OnClick.AddListener(OnClickCancelButton);
        nameField?.OnSubmit.AddListener(_ => OnClickOkButton());
        nameField?.OnCancel.AddListener(OnClickCancelButton);
    }

    public void OnClickOkButton()
    {
        if (!IsAsking) return;
        LobbySound.Instance?.PlaySoundConfirm();
        Answer(nameField?.Text ?? "");
    }

    public void OnClickCancelButton()
    {
        if (!IsAsking) return;
        LobbySound.Instance?.PlaySoundCancel();
        Answer(null);
    }

    void Answer(string? name)
    {
        if (pending is not { } question) return;
        pending = null;
        nameField?.DeactivateInputField();
        Close();
        question.TrySetResult(name);
    }

    protected override void Update()
    {
        // the focused field answers its own keys; without focus the dialog takes them
        if (!IsAsking || nameField is { IsFocused: true }) return;
        if (Input.GetKeyDown(Key.Enter)) OnClickOkButton();
        else if (Input.GetKeyDown(Key.Escape)) OnClickCancelButton();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // hidden or unloaded while asking: the question ends unanswered
        if (pending is { } question)
        {
            pending = null;
            question.TrySetResult(null);
        }
    }
}
