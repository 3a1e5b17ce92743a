using Fixtures;

namespace ContentTools;

/// <summary>
/// Writes the generated parts of content/: the level courses into the gameplay scene, the Chinese
/// of every screen's texts, and the vehicle templates from their code builders. With no tool named
/// all three run, templates and courses before the Chinese (which reads what the courses wrote).
///
///     dotnet run --project tools/content [-- courses|chinese|templates ...]
/// </summary>
public static class Program
{
    private static readonly string[] Tools = ["templates", "courses", "chinese"];

    public static int Main(string[] args)
    {
        var unknown = args.Where(a => !Tools.Contains(a)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"content: no tool named {string.Join(", ", unknown)}; expected {string.Join(", ", Tools)}");
            return 2;
        }
        try
        {
            var root = FindRoot();
            var texts = TextTables.Load(root);
            var missing = new List<string>();
            foreach (var tool in Tools.Where(t => args.Length == 0 || args.Contains(t)))
            {
                switch (tool)
                {
                    case "templates":
                        foreach (var name in VehicleTemplates.Names)
                        {
                            var file = Engine.Templates.FileOf(name);
                            var path = Path.Combine(root, "content", file);
                            if (TemplateWriter.Update(name, File.Exists(path) ? File.ReadAllText(path) : null) is { } text)
                                Write(root, "content/" + file, text);
                        }
                        break;
                    case "courses":
                    {
                        var scene = Read(root, CourseMaker.Scene);
                        Write(root, CourseMaker.Scene, Checked(CourseMaker.Scene, new CourseMaker(texts).Apply(scene)), scene);
                        break;
                    }
                    case "chinese":
                    {
                        var writer = new ChineseWriter(texts);
                        foreach (var file in ChineseWriter.Files(root))
                        {
                            var s = Read(root, file);
                            Write(root, file, writer.Apply(file, s, missing), s);
                        }
                        break;
                    }
                }
            }
            if (missing.Count > 0)
            {
                foreach (var m in missing) Console.Error.WriteLine(m);
                return 1;
            }
            return 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("content: " + e.Message);
            return 1;
        }
    }

    /// <summary>The checkout's root: the folder holding TruckGame.slnx, above the current folder or this program.</summary>
    private static string FindRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TruckGame.slnx"))) return dir.FullName;
        throw new ContentException("no TruckGame.slnx above the current folder; run this inside the checkout");
    }

    private static string Read(string root, string file)
    {
        try
        {
            return File.ReadAllText(Path.Combine(root, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: cannot be read ({e.Message})");
        }
    }

    private static string Checked(string file, string text)
    {
        try
        {
            using var _ = System.Text.Json.JsonDocument.Parse(text);
            return text;
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ContentException($"{file}: the tool made bad JSON (line {(e.LineNumber ?? 0) + 1}); nothing written");
        }
    }

    /// <summary>Writes <paramref name="text"/> when it differs from <paramref name="old"/>, through a
    /// temporary file so an interrupted run never leaves half a scene.</summary>
    private static void Write(string root, string file, string text, string? old = null)
    {
        if (text == old) return;
        var path = Path.Combine(root, file);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
        Console.WriteLine("wrote " + file);
    }
}
