/*
 * Lets the player pick, delete or start a saved game from a modal panel that is built once,
 * hidden, and reused. Show stores the offer and the caller's callbacks, and Refresh fills the
 * fixed row slots from the list. Buttons call back by method name, the row buttons with their slot
 * number, which is also the index into the current list. Picking, creating and cancelling end in
 * Answer, which hides the panel and reports the result; deleting leaves it open until the caller
 * passes a new list to Refresh.
 */
using System.Globalization;
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Standins;

/// <summary>
/// The desktop saved-game selection: the player's saves as buttons (with delete buttons when allowed), a new-save
/// button when allowed, and cancel. Answers once per showing, on the main thread.
/// </summary>
internal sealed class SavedGameDialog : Component
{
    /// <summary>
    /// Above ServicesScreen (500) and SignInOverlay (450), so the dialog is drawn over both.
    /// </summary>
    public const int SortOrder = 550;
    public const int Slots = 6;
    private const float RowHeight = 70;

    private readonly GameObject[] picks = new GameObject[Slots];
    private readonly UiText[] captions = new UiText[Slots];
    private readonly GameObject[] deletes = new GameObject[Slots];
    private UiText title = null!;
    private UiText note = null!;
    private GameObject create = null!;
    /// <summary>
    /// The caller's own list, not a copy: slot i stands for games[i], so its order must not change
    /// while the rows are shown.
    /// </summary>
    private IReadOnlyList<SavedGameInfo> games = Array.Empty<SavedGameInfo>();
    private SavedGameSelection selection;
    private Action<string>? delete;
    private Action<SavedGameSelectStatus, SavedGameInfo?>? answer;

    public bool IsShown => GameObject.ActiveSelf;
    public string Title => title.Text;

    public static SavedGameDialog Create(GameEngine engine)
    {
        var root = UiKit.OverlayCanvas("SavedGames", SortOrder);
        var dialog = root.AddComponent<SavedGameDialog>();
        var panel = UiKit.ModalPanel(root, new Vector2(500, 740));
        dialog.title = UiKit.Label(panel, "title", new Vector2(0, 320), new Vector2(460, 56), "", 32, bold: true);
        // Lies where the slot rows are, so Refresh gives it text only when no row is shown.
        dialog.note = UiKit.Label(panel, "note", new Vector2(0, 120), new Vector2(440, 40), "", 24);
        for (var i = 0; i < Slots; i++)
        {
            // Slot 0 is at 240 and slot 5 at 240 - 5 * 70 = -110, which keeps the rows above the
            // "new" button at -230.
            var y = 240 - i * RowHeight;
            var pick = UiKit.TextButton(panel, "slot_" + i, new Vector2(-50, y), new Vector2(340, 60), "", dialog, nameof(Select), i, "UITexture/btn_wide_blue");
            dialog.picks[i] = pick.GameObject;
            dialog.captions[i] = pick.GameObject.GetComponentInChildren<UiText>()!;
            dialog.captions[i].FontSize = 20;
            dialog.deletes[i] = UiKit.TextButton(panel, "delete_" + i, new Vector2(175, y), new Vector2(110, 60), "Delete", dialog, nameof(Delete), i,
                "UITexture/btn_wide_orange").GameObject;
        }
        dialog.create = UiKit.TextButton(panel, "new", new Vector2(0, -230), new Vector2(300, 68), "New save", dialog, nameof(NewSave), null,
            "UITexture/btn_wide_green").GameObject;
        UiKit.TextButton(panel, "cancel", new Vector2(0, -310), new Vector2(240, 68), "Cancel", dialog, nameof(Close));
        root.SetActive(false);
        engine.Spawn(root);
        return dialog;
    }

    /// <summary>Shows <paramref name="saves"/> as <paramref name="offer"/> allows; <paramref name="deleteSave"/> removes a save by name.</summary>
    public void Show(SavedGameSelection offer, IReadOnlyList<SavedGameInfo> saves, Action<string> deleteSave, Action<SavedGameSelectStatus, SavedGameInfo?> onAnswer)
    {
        // A showing still open is answered as closed first; done after the assignments below, this
        // would answer and clear the new callback instead.
        Answer(SavedGameSelectStatus.ClosedByUser, null);
        selection = offer;
        delete = deleteSave;
        answer = onAnswer;
        title.Text = offer.Title;
        create.SetActive(offer.ShowCreate);
        // Needs the selection set above, as it reads the row limit and the delete permission from
        // it.
        Refresh(saves);
        GameObject.SetActive(true);
    }

    /// <summary>Lists <paramref name="saves"/> again, as after a delete.</summary>
    public void Refresh(IReadOnlyList<SavedGameInfo> saves)
    {
        games = saves;
        // With 9 saves and a limit of 4, 4 rows show; with a limit of 10, the 6 slots decide.
        var shown = Math.Min(Math.Min(saves.Count, selection.MaxDisplayed), Slots);
        note.Text = shown == 0 ? "No saved games yet." : "";
        for (var i = 0; i < Slots; i++)
        {
            picks[i].SetActive(i < shown);
            deletes[i].SetActive(i < shown && selection.ShowDelete);
            if (i < shown) captions[i].Text = Caption(saves[i]);
        }
    }

    /// <summary>The save names on show, in order.</summary>
    public IEnumerable<string> ShownSaves()
    {
        for (var i = 0; i < Slots; i++)
            if (picks[i].ActiveSelf) yield return games[i].FileName;
    }

    public void Select(int index) => Answer(SavedGameSelectStatus.Selected, games[index]);

    public void Delete(int index) => delete?.Invoke(games[index].FileName);

    /// <summary>
    /// Gives the same status as picking a save; what differs is the entry made here, with an empty
    /// file name.
    /// </summary>
    public void NewSave() => Answer(SavedGameSelectStatus.Selected, new SavedGameInfo("", TimeSpan.Zero, DateTime.UtcNow));

    public void Close() => Answer(SavedGameSelectStatus.ClosedByUser, null);

    private void Answer(SavedGameSelectStatus status, SavedGameInfo? game)
    {
        // The callback is taken and cleared before it is called, so it may call Show again without
        // its new state being wiped, and a second press finds nothing to answer.
        var pending = answer;
        answer = null;
        delete = null;
        GameObject.SetActive(false);
        pending?.Invoke(status, game);
    }

    private static string Caption(SavedGameInfo game) =>
        UiKit.Fit(game.FileName, 16) + "  " + game.LastModifiedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
