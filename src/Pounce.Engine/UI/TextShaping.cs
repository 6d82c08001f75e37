namespace Pounce.Engine;

/// <summary>
/// Contextual Arabic letter forms (presentation forms), lam-alef ligatures and right-to-left line
/// ordering for the UI text layout.
/// </summary>
public static class TextShaping
{
    /// <summary>Stands in for a letter merged into a ligature: no advance, never drawn.</summary>
    public const char Removed = '\uFEFF';

    // Isolated, final, initial, medial; 0 where a letter only joins to the right.
    private static readonly ushort[,] s_forms = BuildForms();

    private static ushort[,] BuildForms()
    {
        var f = new ushort[0x64B - 0x621, 4];
        void R(int c, int iso) { f[c - 0x621, 0] = (ushort)iso; f[c - 0x621, 1] = (ushort)(iso + 1); }
        void D(int c, int iso) { for (var k = 0; k < 4; k++) f[c - 0x621, k] = (ushort)(iso + k); }
        f[0, 0] = 0xFE80;
        R(0x622, 0xFE81); R(0x623, 0xFE83); R(0x624, 0xFE85); R(0x625, 0xFE87);
        D(0x626, 0xFE89);
        R(0x627, 0xFE8D);
        D(0x628, 0xFE8F);
        R(0x629, 0xFE93);
        D(0x62A, 0xFE95); D(0x62B, 0xFE99); D(0x62C, 0xFE9D); D(0x62D, 0xFEA1); D(0x62E, 0xFEA5);
        R(0x62F, 0xFEA9); R(0x630, 0xFEAB); R(0x631, 0xFEAD); R(0x632, 0xFEAF);
        D(0x633, 0xFEB1); D(0x634, 0xFEB5); D(0x635, 0xFEB9); D(0x636, 0xFEBD);
        D(0x637, 0xFEC1); D(0x638, 0xFEC5); D(0x639, 0xFEC9); D(0x63A, 0xFECD);
        D(0x641, 0xFED1); D(0x642, 0xFED5); D(0x643, 0xFED9); D(0x644, 0xFEDD);
        D(0x645, 0xFEE1); D(0x646, 0xFEE5); D(0x647, 0xFEE9);
        R(0x648, 0xFEED); R(0x649, 0xFEEF);
        D(0x64A, 0xFEF1);
        return f;
    }

    private static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static bool HasForms(char c) => c is >= '\u0621' and <= '\u064A' && s_forms[c - 0x621, 0] != 0;

    private static bool JoinsLeft(char c) => c == '\u0640' || (HasForms(c) && s_forms[c - 0x621, 2] != 0);

    private static bool JoinsRight(char c) => c == '\u0640' || (HasForms(c) && s_forms[c - 0x621, 1] != 0);

    /// <summary>Whether the text holds Arabic letters that need shaping.</summary>
    public static bool NeedsShaping(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c is >= '\u0600' and <= '\u06FF') return true;
        return false;
    }

    /// <summary>
    /// Replaces Arabic letters by their contextual forms in place. Letters merged into a lam-alef
    /// ligature become <see cref="Removed"/>, so indexes (and styles attached to them) stay put.
    /// </summary>
    public static void ShapeArabic(Span<char> text)
    {
        var n = text.Length;
        // Work from a copy so neighbours are judged by their original letters.
        Span<char> source = n <= 512 ? stackalloc char[n] : new char[n];
        text.CopyTo(source);
        for (var i = 0; i < n; i++)
        {
            var c = source[i];
            if (!HasForms(c)) continue;
            var prev = Neighbour(source, i, -1);
            var next = Neighbour(source, i, +1);
            var joinPrev = prev != '\0' && JoinsLeft(prev) && JoinsRight(c);
            if (c == '\u0644' && next is '\u0622' or '\u0623' or '\u0625' or '\u0627')
            {
                var baseLig = next switch
                {
                    '\u0622' => 0xFEF5,
                    '\u0623' => 0xFEF7,
                    '\u0625' => 0xFEF9,
                    _ => 0xFEFB,
                };
                text[i] = (char)(baseLig + (joinPrev ? 1 : 0));
                var j = NeighbourIndex(source, i, +1);
                text[j] = Removed;
                source[j] = '\0';
                continue;
            }
            var joinNext = next != '\0' && JoinsLeft(c) && JoinsRight(next);
            var form = joinPrev ? (joinNext ? 3 : 1) : (joinNext ? 2 : 0);
            var shaped = s_forms[c - 0x621, form];
            text[i] = (char)(shaped != 0 ? shaped : s_forms[c - 0x621, 0]);
        }
    }

    private static int NeighbourIndex(ReadOnlySpan<char> s, int i, int step)
    {
        for (var j = i + step; j >= 0 && j < s.Length; j += step)
            if (!IsTransparent(s[j])) return j;
        return -1;
    }

    private static char Neighbour(ReadOnlySpan<char> s, int i, int step)
    {
        var j = NeighbourIndex(s, i, step);
        return j < 0 ? '\0' : s[j];
    }

    /// <summary>Right-to-left letters (Arabic, Hebrew, their presentation forms).</summary>
    public static bool IsRtl(char c) => c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFE';

    private static bool IsLtrStrong(char c) => !IsRtl(c) && (char.IsLetterOrDigit(c));

    /// <summary>The paragraph direction: that of its first strong letter.</summary>
    public static bool IsRtlParagraph(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (IsRtl(c)) return true;
            if (char.IsLetter(c)) return false;
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="order"/> with the visual order of <paramref name="line"/>'s characters
    /// (indexes into it, left to right). Runs against the paragraph direction keep their own order;
    /// digits and Latin words inside Arabic read left to right.
    /// </summary>
    public static void VisualOrder(ReadOnlySpan<char> line, bool rtlParagraph, Span<int> order)
    {
        var n = line.Length;
        for (var i = 0; i < n; i++) order[i] = i;
        if (rtlParagraph)
        {
            // Reverse everything, then turn each left-to-right run back round.
            order[..n].Reverse();
            var k = 0;
            while (k < n)
            {
                if (!IsLtrStrong(line[order[k]])) { k++; continue; }
                var end = k;
                // The run spans neutrals only when a strong left-to-right letter follows them.
                for (var m = k + 1; m < n; m++)
                {
                    var c = line[order[m]];
                    if (IsRtl(c)) break;
                    if (IsLtrStrong(c)) end = m;
                }
                order.Slice(k, end - k + 1).Reverse();
                k = end + 1;
            }
        }
        else
        {
            var k = 0;
            while (k < n)
            {
                if (!IsRtl(line[k])) { k++; continue; }
                var end = k;
                for (var m = k + 1; m < n; m++)
                {
                    var c = line[m];
                    if (IsLtrStrong(c)) break;
                    if (IsRtl(c)) end = m;
                }
                order.Slice(k, end - k + 1).Reverse();
                k = end + 1;
            }
        }
    }
}
