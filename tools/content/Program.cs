using Fixtures;

namespace ContentTools;

/// <summary>
/// Writes the generated parts of content/: the level courses into the gameplay scene, the Chinese
/// of every screen's texts, and the vehicle templates from their code builders. With no tool named
/// all three run, templates and courses before the Chinese (which reads what the courses wrote);
/// naming the courses runs the Chinese too. A file is written only when the result differs from it.
/// The UI font subset is made only when "font" is named.
///
///     dotnet run --project tools/content [-- courses|chinese|templates|font ...]
/// </summary>
public static class Program
{
    private static readonly string[] Tools = ["templates", "courses", "chinese"];

    /// <summary>Named only: it needs fonts-noto-cjk and fontTools, which CI does not install.</summary>
    private const string Font = "font";

    public static int Main(string[] args)
    {
        var unknown = args.Where(a => !Tools.Contains(a) && a != Font).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"content: no tool named {string.Join(", ", unknown)}; expected {string.Join(", ", Tools)} or {Font}");
            return 2;
        }
        try
        {
            var root = ContentFiles.FindRoot();
            var files = new ContentFiles(root);
            var missing = new List<string>();
            // The courses' scene needs its Chinese written in again, so naming them runs that too.
            var named = args.Contains("courses") ? [.. args, "chinese"] : args;
            var tools = named.Length == 0 ? Tools : [.. Tools.Where(named.Contains)];
            if (tools.Length > 0) Run(files, TextTables.Load(root), tools, missing);
            foreach (var (file, by) in files.WriteChanged()) Console.WriteLine($"wrote {file} ({string.Join(", ", by)})");
            // Last: it reads every text of the content the others have written.
            if (args.Contains(Font)) FontSubset.Make(root);
            foreach (var m in missing) Console.Error.WriteLine(m);
            return missing.Count > 0 ? 1 : 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("content: " + e.Message);
            return 1;
        }
    }

    /// <summary>Runs <paramref name="tools"/> in order on <paramref name="files"/>; each one reads what the ones before it wrote.</summary>
    public static void Run(ContentFiles files, TextTables texts, IEnumerable<string> tools, List<string> missing)
    {
        foreach (var tool in tools)
        {
            switch (tool)
            {
                case "templates":
                    foreach (var name in VehicleTemplates.Names)
                    {
                        var file = "content/" + Engine.Templates.FileOf(name);
                        if (TemplateWriter.Update(name, files.Exists(file) ? files[file] : null) is { } text) files.Set(file, text, tool);
                    }
                    break;
                case "courses":
                    files.Set(CourseMaker.Scene, SceneText.Checked(CourseMaker.Scene, new CourseMaker(texts).Apply(files[CourseMaker.Scene])), tool);
                    break;
                case "chinese":
                    var writer = new ChineseWriter(texts);
                    foreach (var file in ChineseWriter.Files(files.Root)) files.Set(file, writer.Apply(file, files[file], missing), tool);
                    break;
            }
        }
    }
}
