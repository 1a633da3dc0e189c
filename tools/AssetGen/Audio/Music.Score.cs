namespace TumbleCrate.AssetGen.Audio;

public static partial class Music
{
    // MIDI pitches, written bar by bar: (pitch, eighth in bar, length in eighths).
    private static readonly (int Pitch, int At, int Length)[][] MelodyBars =
    [
        [(76, 0, 1), (79, 1, 1), (84, 2, 2), (83, 4, 1), (81, 5, 1), (79, 6, 2)],
        [(74, 0, 1), (79, 1, 1), (83, 2, 2), (81, 4, 1), (79, 5, 1), (74, 6, 2)],
        [(72, 0, 1), (76, 1, 1), (81, 2, 2), (79, 4, 1), (76, 5, 1), (72, 6, 1), (74, 7, 1)],
        [(76, 0, 2), (77, 2, 1), (81, 3, 1), (84, 4, 3)],
        [(79, 0, 1), (76, 1, 1), (79, 2, 1), (84, 3, 1), (86, 4, 2), (84, 6, 1), (83, 7, 1)],
        [(83, 0, 2), (81, 2, 1), (79, 3, 1), (74, 4, 2), (79, 6, 2)],
        [(81, 0, 1), (79, 1, 1), (77, 2, 1), (81, 3, 1), (84, 4, 2), (81, 6, 1), (77, 7, 1)],
        [(79, 0, 2), (83, 2, 1), (86, 3, 1), (83, 4, 1), (79, 5, 1), (74, 6, 1), (71, 7, 1)],
        [(81, 0, 2), (79, 2, 1), (77, 3, 1), (76, 4, 1), (77, 5, 1), (81, 6, 2)],
        [(79, 0, 2), (74, 2, 1), (79, 3, 1), (83, 4, 2), (86, 6, 2)],
        [(83, 0, 1), (79, 1, 1), (76, 2, 2), (79, 4, 1), (83, 5, 1), (88, 6, 2)],
        [(84, 0, 3), (83, 3, 1), (81, 4, 2), (76, 6, 2)],
        [(77, 0, 1), (81, 1, 1), (86, 2, 2), (84, 4, 1), (81, 5, 1), (77, 6, 2)],
        [(79, 0, 1), (83, 1, 1), (86, 2, 2), (88, 4, 1), (86, 5, 1), (83, 6, 2)],
        [(84, 0, 2), (79, 2, 1), (76, 3, 1), (79, 4, 1), (84, 5, 1), (88, 6, 2)],
        [(86, 0, 3), (83, 3, 1), (79, 4, 3)],
    ];

    // Chord roots: a verse on C, G, Am, F, then a bridge through F, G, Em, Am, Dm, G, C that turns back
    // to the top on G; three-note voicings around middle C.
    private static readonly int[] Roots = [48, 43, 45, 41, 48, 43, 41, 43, 41, 43, 40, 45, 38, 43, 48, 43];

    private static readonly int[][] Voicings =
    [
        [60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69],
        [60, 64, 67], [59, 62, 67], [60, 65, 69], [59, 62, 67],
        [60, 65, 69], [59, 62, 67], [59, 64, 67], [60, 64, 69],
        [57, 62, 65], [59, 62, 67], [60, 64, 67], [59, 62, 67],
    ];

    private static IEnumerable<Note> Melody()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            foreach ((int pitch, int at, int length) in MelodyBars[bar])
            {
                yield return new Note(pitch, bar * EighthsPerBar + at, length);
            }
        }
    }

    /// <summary>Root, root, fifth, octave, fifth: a bouncing line; the last bar stops early so the turn back to the top breathes.</summary>
    private static IEnumerable<Note> BassLine()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = Roots[bar], start = bar * EighthsPerBar;
            bool last = bar == Bars - 1;
            yield return new Note(root, start, 2);
            yield return new Note(root, start + 3, 1);
            yield return new Note(root + 7, start + 4, 2);
            if (!last)
            {
                yield return new Note(root + 12, start + 6, 1);
                yield return new Note(root + 7, start + 7, 1);
            }
        }
    }

    /// <summary>Chords in the 3-3-2 push of pop songs; the last bar drops its final hit.</summary>
    private static IEnumerable<Note> Chords()
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int start = bar * EighthsPerBar;
            (int At, int Length)[] hits = bar == Bars - 1 ? [(0, 3), (3, 3)] : [(0, 3), (3, 3), (6, 2)];
            foreach ((int at, int length) in hits)
            {
                foreach (int pitch in Voicings[bar])
                {
                    yield return new Note(pitch, start + at, length);
                }
            }
        }
    }
}
