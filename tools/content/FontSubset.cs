using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ContentTools;

/// <summary>
/// Builds the game's UI font: a subset of Noto Sans CJK SC (SIL OFL 1.1, Debian's fonts-noto-cjk)
/// holding every character the game shows, so players and CI need neither the 19 MB collection nor
/// fontTools. Kept: printable ASCII, tools/font/ui-texts.txt, every non-ASCII character in src/ and
/// content/ (code, scene and text files), and the 3,755 common hanzi of GB2312 level 1 as a margin
/// for texts written later. Writes content/fonts/ui-sc.otf (by fontTools' subsetter, the one step
/// left to Python), content/fonts/ui-chars.txt (the characters of the game's texts, which the game
/// preloads; others load on first use) and content/fonts/OFL.txt.
/// Needs: apt-get install -y --no-install-recommends fonts-noto-cjk fonttools
/// </summary>
public static class FontSubset
{
    private const string Source = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const int Face = 2;   // Noto Sans CJK SC in the collection
    private const string Python = "/usr/bin/python3";
    private const string Copyright = "/usr/share/doc/fonts-noto-cjk/copyright";
    private static readonly string[] Scanned = [".cs", ".json", ".txt", ".md"];

    public static void Make(string root)
    {
        if (!File.Exists(Source)) throw new ContentException($"font: {Source} not found; apt-get install fonts-noto-cjk");
        var texts = new SortedSet<int>(Enumerable.Range(0x20, 0x7F - 0x20));
        foreach (var line in File.ReadAllLines(Path.Combine(root, "tools/font/ui-texts.txt")))
            if (!line.StartsWith('#')) texts.UnionWith(Runes(line).Where(c => c is not ('\r' or '\n' or '\t')));
        texts.UnionWith(ScannedChars(root));
        texts.RemoveWhere(c => !IsPrintable(c));
        var wanted = new SortedSet<int>(texts);
        wanted.UnionWith(Gb2312Level1());

        var cmap = FontCmap.Read(File.ReadAllBytes(Source), Face);
        var missing = wanted.Where(c => !cmap.Contains(c)).ToList();
        if (missing.Count > 0) Console.Error.WriteLine("not in the source font, left out: " + string.Concat(missing.Select(char.ConvertFromUtf32)));
        var keep = wanted.Where(cmap.Contains).ToList();

        var outDir = Path.Combine(root, "content/fonts");
        Directory.CreateDirectory(outDir);
        var outFont = Path.Combine(outDir, "ui-sc.otf");
        var textFile = Path.GetTempFileName();
        try
        {
            File.WriteAllText(textFile, string.Concat(keep.Select(char.ConvertFromUtf32)), new UTF8Encoding(false));
            // Through a temporary file, so an interrupted run leaves the old font whole.
            Subset(textFile, outFont + ".tmp");
            File.Move(outFont + ".tmp", outFont, overwrite: true);
        }
        finally
        {
            File.Delete(textFile);
            File.Delete(outFont + ".tmp");
        }

        var covered = FontCmap.Read(File.ReadAllBytes(outFont), 0);
        File.WriteAllText(Path.Combine(outDir, "ui-chars.txt"), string.Concat(covered.Where(texts.Contains).Select(char.ConvertFromUtf32)) + "\n", new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(outDir, "OFL.txt"), Licence(), new UTF8Encoding(false));
        Console.WriteLine($"{outFont}: {new FileInfo(outFont).Length} bytes, {covered.Count} characters");
    }

    private static IEnumerable<int> Runes(string s) => s.EnumerateRunes().Select(r => r.Value);

    /// <summary>Every character past ASCII in the game's code, scenes and texts.</summary>
    private static IEnumerable<int> ScannedChars(string root)
    {
        // Bytes that are not UTF-8 are dropped, not read as a replacement character.
        var utf8 = Encoding.GetEncoding("utf-8", EncoderFallback.ReplacementFallback, new DecoderReplacementFallback(""));
        var chars = new HashSet<int>();
        foreach (var top in new[] { "src", "content" })
            foreach (var file in Walk(Path.Combine(root, top)))
            {
                if (!Scanned.Contains(Path.GetExtension(file).ToLowerInvariant()) || Path.GetFileName(file) == "ui-chars.txt") continue;
                chars.UnionWith(Runes(File.ReadAllText(file, utf8)).Where(c => c > 0x7E));
            }
        return chars;
    }

    private static IEnumerable<string> Walk(string dir)
    {
        foreach (var f in Directory.EnumerateFiles(dir)) yield return f;
        foreach (var d in Directory.EnumerateDirectories(dir))
            if (Path.GetFileName(d) is not ("bin" or "obj"))
                foreach (var f in Walk(d)) yield return f;
    }

    /// <summary>As Python's str.isprintable: no control, format, surrogate, private or unassigned
    /// character and no separator but the plain space.</summary>
    private static bool IsPrintable(int c) => c == ' ' || Rune.GetUnicodeCategory(new Rune(c)) is not (UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator
        or UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator);

    /// <summary>The hanzi of GB2312 level 1 (rows 16 to 55), in code order.</summary>
    private static IEnumerable<int> Gb2312Level1()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding("gb2312", EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        for (int hi = 0xB0; hi < 0xD8; hi++)
            for (int lo = 0xA1; lo < 0xFF; lo++)
            {
                string s;
                try
                {
                    s = gb.GetString([(byte)hi, (byte)lo]);
                }
                catch (DecoderFallbackException)
                {
                    continue;
                }
                // The code page fills the five unassigned places at the end of row 55 from the private use area.
                int c = char.ConvertToUtf32(s, 0);
                if (Rune.GetUnicodeCategory(new Rune(c)) != UnicodeCategory.PrivateUse) yield return c;
            }
    }

    private static void Subset(string textFile, string outFont)
    {
        var start = new ProcessStartInfo(Python) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-m", "fontTools.subset", Source, $"--font-number={Face}", $"--text-file={textFile}", $"--output-file={outFont}",
                     "--layout-features=", "--no-hinting", "--desubroutinize", "--name-IDs=*", "--name-languages=*" })
            start.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ContentException($"font: cannot run {Python} ({e.Message}); apt-get install fonttools");
        }
        using (p)
        {
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new ContentException($"font: fontTools' subsetter failed ({err.Trim().ReplaceLineEndings(" ")}); apt-get install fonttools");
        }
    }

    /// <summary>The font's licence as Debian's copyright file gives it, under a line naming the subset.</summary>
    private static string Licence()
    {
        var text = File.ReadAllText(Copyright).Split("License: SIL-1.1\n", 3);
        if (text.Length < 3) throw new ContentException($"font: {Copyright} has no second SIL-1.1 licence text");
        var lic = text[2].Split("\nLicense: ", 2)[0];
        var body = string.Join("\n", lic.Split('\n').Select(l => l.StartsWith(' ') ? l[1..] : l));
        body = body.Replace("\n.\n", "\n\n", StringComparison.Ordinal).Replace("\n.\n", "\n\n", StringComparison.Ordinal);
        return "ui-sc.otf is a subset of Noto Sans CJK SC Regular (version 2.004).\n"
            + "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.\n"
            + "Noto is a trademark of Google Inc.\n\n" + body.Trim() + "\n";
    }
}
