using System.Text;
using System.Text.RegularExpressions;
using Engine;

/// <summary>
/// An authoring aid nothing in the game calls: collects the texts of a hierarchy into a text file,
/// one translation-table row in source form a text ({"1.0","","TEXT"},), for a translator to fill
/// in. It writes only while the shared language manager allows it. The file's path is the setting
/// "localisation.textsFile" (default "E:/languageconfig.txt"); a path that cannot be written is told
/// once in the log and nothing else is lost.
/// </summary>
public sealed partial class FileManager : Behaviour
{
    public const string DefaultPath = "E:/languageconfig.txt";
    public const string PathSetting = "localisation.textsFile";
    private const string Prefix = "{\"1.0\",\"\",\"";
    private const string Suffix = "\"},";

    public static Dictionary<string, string> addht
    {
        get => collected.Value;
        set => collected.Value = value;
    }

    private static readonly RunSlot<Dictionary<string, string>> collected = new(static () => new(StringComparer.Ordinal));
    private static readonly RunSlot<HashSet<string>> failedPaths = new(static () => new(StringComparer.Ordinal));

    /// <summary>Forgets the texts collected and the paths that failed, as in a new run.</summary>
    internal static void ResetShared()
    {
        addht = new Dictionary<string, string>(StringComparer.Ordinal);
        failedPaths.Value = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>The collected-texts file: the setting, else the default.</summary>
    public static string TextsFile
    {
        get
        {
            var path = GameServices.IsInstalled ? GameServices.Engine.Settings.GetString(PathSetting, "") : "";
            return string.IsNullOrEmpty(path) ? DefaultPath : path;
        }
    }

    /// <summary>Deletes the collected-texts file, to start a new collection; the argument is not read.</summary>
    public static void addRootText(GameObject root)
    {
        string path = TextsFile;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(path, e);
        }
    }

    /// <summary>Appends every text of the hierarchy (inactive objects included) not collected before and not numeric.</summary>
    public static void partText(GameObject root)
    {
        string path = TextsFile;
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            string s = text.text;
            if (addht.ContainsKey(s) || IsNumeric(s)) continue;
            addht[s] = "";
            WriteFile(path, Prefix + s + Suffix);
        }
    }

    /// <summary>Appends one line (UTF-8, then a line break) when the shared manager allows writing.</summary>
    public static void WriteFile(string path, string line)
    {
        if (LanguageManager._instance is not { printTextArrr: true }) return;
        try
        {
            using var w = new StreamWriter(path, append: true, new UTF8Encoding(false));
            w.Write(line);
            w.Write('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Failed(path, e);
        }
    }

    public static bool IsNumeric(string s) => Numeric().IsMatch(s);

    [GeneratedRegex(@"^[+-]?\d*[.]?\d*$")]
    private static partial Regex Numeric();

    private static void Failed(string path, Exception e)
    {
        if (!GameServices.IsInstalled || !failedPaths.Value.Add(path)) return;
        GameServices.Engine.Log.Error($"FileManager: cannot write the collected-texts file '{path}' ({e.Message}); texts are not collected to it.");
    }
}
