using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>
/// Keyboard controls of the main game: O or Enter let pass, X or Backspace arrest, Space or N the next quiz, ←/→ page
/// the guide and the 오답 노트, Esc closes the top-most popup (the pause resumes, the result goes back to the level
/// choice) or, with none open, pauses. A key acts exactly as a click on its button would: only when that button is shown, interactable and
/// the top-most thing under the pointer at its centre (not under the block image, a popup or the tutorial's blocker).
/// </summary>
public static class TmKeyboardControls
{
    public static void Handle(TmWindow_MainGame window)
    {
        if (Input.KeysPressed.Count == 0) return;
        // Typing into a field must never judge a visitor.
        if (EventSystem.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true }) return;
        var root = window.Node;
        if (Input.GetKeyDown(Key.O) || Input.GetKeyDown(Key.Enter)) Press(root.Find("Judgement/ButtonPass"));
        else if (Input.GetKeyDown(Key.X) || Input.GetKeyDown(Key.Backspace)) Press(root.Find("Judgement/ButtonArrest"));
        else if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.N)) Press(window.Quiz.NextQuizButton);
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right))
        {
            // ←/→ turn the pages of the guide or of the 오답 노트, whichever is on show, as its ◀ ▶ would.
            bool back = Input.GetKeyDown(Key.Left);
            if (window.Popup_Help.HowtoGameRoot?.ActiveInHierarchy == true)
                Press((back ? window.Popup_Help.PreviousButton : window.Popup_Help.NextButton)?.Node);
            else if (window.Popup_Retry.Root?.ActiveInHierarchy == true)
                Press((back ? window.Popup_Retry.ReviewPrevious : window.Popup_Retry.ReviewNext)?.Node);
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            // The top-most popup closes first; with none, Esc pauses.
            if (!window.CloseTopmostPopup()) Press(root.Find("TopButtons/ButtonPause"));
        }
    }

    /// <summary>Clicks a button from the keyboard when a pointer click at its centre would reach it.</summary>
    public static bool Press(Node? node)
    {
        var button = node?.GetComponent<Button>();
        if (button == null || !node!.ActiveInHierarchy || !button.IsInteractable()) return false;
        var rect = node.GetComponent<RectTransform>();
        if (rect == null) return false;
        if (!EventSystem.Raycast(rect.GetReferenceCenter(), out var hit) || !(hit.Node == node || hit.Node.IsDescendantOf(node))) return false;
        button.Press();
        return true;
    }
}
