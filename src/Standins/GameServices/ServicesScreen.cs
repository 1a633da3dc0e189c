using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Standins;

/// <summary>
/// One line of a <see cref="ServicesScreen"/>: rank (or empty), name and value; the player's own line is marked; a
/// line with <paramref name="Watch"/> has a "watch" button that calls it.
/// </summary>
internal readonly record struct ScreenRow(string Rank, string Name, string Value, bool Own, Action? Watch = null);

/// <summary>
/// A full-screen list drawn by the desktop game services over the game — the leaderboard (rank, name, score, the
/// player's row marked, a run to watch on each row of the game server's board) or the achievements — with a line
/// under the title and a close button.
/// </summary>
internal sealed class ServicesScreen : Component
{
    public const int SortOrder = 500;
    public const int Slots = 15;
    private const float RowHeight = 40;
    private const float FirstRowY = 280;
    private const int NameLength = 16;
    private static readonly Vector4 WatchColor = new(0.96f, 0.55f, 0.16f, 1);

    private UiText title = null!;
    private UiText subtitle = null!;
    private UiText message = null!;
    private readonly Line[] lines = new Line[Slots];
    private readonly Action?[] watches = new Action?[Slots];

    private sealed record Line(GameObject Root, UiImage Mark, UiText Rank, UiText Name, UiText Value, GameObject WatchButton);

    public bool IsShown => GameObject.ActiveSelf;

    public static ServicesScreen Create(GameEngine engine, string objectName)
    {
        var root = UiKit.OverlayCanvas(objectName, SortOrder);
        var screen = root.AddComponent<ServicesScreen>();
        var panel = UiKit.ModalPanel(root, new Vector2(500, 840));
        screen.title = UiKit.Label(panel, "title", new Vector2(0, 370), new Vector2(460, 56), "", 36, bold: true);
        screen.subtitle = UiKit.Label(panel, "subtitle", new Vector2(0, 326), new Vector2(460, 32), "", 20);
        screen.subtitle.Color = UiKit.Muted;
        screen.message = UiKit.Label(panel, "message", new Vector2(0, 60), new Vector2(440, 48), "", 24);
        for (var i = 0; i < Slots; i++)
        {
            var line = UiKit.Node(panel, "row_" + i, new Vector2(0, FirstRowY - i * RowHeight), new Vector2(460, RowHeight - 4));
            var mark = UiKit.Box(line, "mark", Vector2.Zero, new Vector2(460, RowHeight - 4), UiKit.Highlight, cornerRadius: 10, blocks: false);
            var rank = UiKit.Label(line, "rank", new Vector2(-196, 0), new Vector2(60, 34), "", 20, TextAlignment.MiddleRight, bold: true);
            var name = UiKit.Label(line, "name", new Vector2(-50, 0), new Vector2(212, 34), "", 20, TextAlignment.MiddleLeft);
            var value = UiKit.Label(line, "value", new Vector2(100, 0), new Vector2(92, 34), "", 20, TextAlignment.MiddleRight, bold: true);
            // The wide button picture's corners are taller than a row: a plain rounded box serves this small one.
            var watch = UiKit.Box(line, "watch", new Vector2(190, 0), new Vector2(72, 30), WatchColor, cornerRadius: 8, blocks: true).GameObject;
            UiKit.Label(watch, "caption", Vector2.Zero, new Vector2(72, 30), "watch", 17, bold: true);
            watch.AddComponent<UiButton>().Bind(screen, nameof(Watch), i);
            screen.lines[i] = new Line(line, mark, rank, name, value, watch);
        }
        UiKit.TextButton(panel, "close", new Vector2(0, -370), new Vector2(240, 72), "Close", screen, nameof(Close));
        root.SetActive(false);
        engine.Spawn(root);
        return screen;
    }

    /// <summary>Shows the list; rows beyond <see cref="Slots"/> are left out; <paramref name="note"/> replaces an empty list.</summary>
    public void Show(string heading, string line, IReadOnlyList<ScreenRow> rows, string note)
    {
        title.Text = heading;
        subtitle.Text = line;
        message.Text = rows.Count == 0 ? note : "";
        for (var i = 0; i < Slots; i++)
        {
            var slot = lines[i];
            slot.Root.SetActive(i < rows.Count);
            if (i >= rows.Count) continue;
            var row = rows[i];
            slot.Rank.Text = row.Rank;
            slot.Name.Text = UiKit.Fit(row.Name, NameLength);
            // A line without a rank ("...", a heading) stands back from the scores.
            slot.Name.Color = row.Rank.Length == 0 ? UiKit.Muted : UiKit.White;
            slot.Value.Text = row.Value;
            slot.Mark.GameObject.SetActive(row.Own);
            slot.WatchButton.SetActive(row.Watch is not null);
            watches[i] = row.Watch;
        }
        GameObject.SetActive(true);
    }

    /// <summary>The texts of the rows on show, for reading back what the player sees.</summary>
    public IEnumerable<ScreenRow> VisibleRows()
    {
        for (var i = 0; i < Slots; i++)
        {
            var slot = lines[i];
            if (slot.Root.ActiveSelf)
                yield return new ScreenRow(slot.Rank.Text, slot.Name.Text, slot.Value.Text, slot.Mark.GameObject.ActiveSelf, slot.WatchButton.ActiveSelf ? watches[i] : null);
        }
    }

    /// <summary>The "watch" button of row <paramref name="slot"/>.</summary>
    public void Watch(int slot) => watches[slot]?.Invoke();

    public string Heading => title.Text;
    public string Subtitle => subtitle.Text;
    public string Note => message.Text;

    public void Close() => GameObject.SetActive(false);
}
