using Engine;

namespace Engine.Tests.Storage;

/// <summary>
/// Entry point of this test assembly when it runs as a program: <c>dotnet Engine.Tests.dll
/// --settings-writer DIR</c> saves the settings store in DIR in a tight loop, each save carrying
/// the next number in every entry, and prints each number once its save has returned. The kill test
/// runs it and kills it at random moments. The test runner never calls this.
/// </summary>
public static class SettingsWriterProgram
{
    public const string Flag = "--settings-writer";
    public const int Entries = 40;

    public const string InstanceFlag = "--instance";

    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == InstanceFlag) return Instance(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length != 2 || args[0] != Flag)
        {
            Console.Error.WriteLine($"usage: Engine.Tests.dll {Flag} DIR");
            return 2;
        }
        var log = new Log();
        log.AddSink(Log.WriterSink(Console.Error));
        var store = SettingsStore.Open(args[1], log);
        for (int n = store.GetInt("counter") + 1; ; n++)
        {
            Fill(store, n);
            if (!store.Save()) return 1;
            Console.Out.WriteLine(n);
        }
    }

    /// <summary><c>--instance DIR NAME SAVES</c>: one game of two on the same folder. It opens the store
    /// (reading what is there), says "ready", waits for "go LEVEL" on standard input, then saves
    /// SAVES times, each save with its own count under NAME and the level it was given (the first also
    /// carrying the start it counted), and says
    /// "done".</summary>
    private static int Instance(string dir, string name, int saves)
    {
        var log = new Log();
        log.AddSink(Log.WriterSink(Console.Error));
        var store = SettingsStore.Open(dir, log);
        store.KeepHighest("level");
        // Each game counts its start, as the menu does.
        store.SetRule("starts", MergeRule.Adds);
        store.SetInt("starts", store.GetInt("starts") + 1);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        var go = Console.In.ReadLine()?.Split(' ');
        if (go is not ["go", var level]) return 2;
        for (int i = 1; i <= saves; i++)
        {
            store.SetInt($"{name}.saves", i);
            store.SetInt("level", int.Parse(level, System.Globalization.CultureInfo.InvariantCulture));
            if (!store.Save()) return 1;
        }
        Console.Out.WriteLine("done");
        return 0;
    }

    /// <summary>The whole contents for save number <paramref name="n"/>; its length varies so a torn file shows.</summary>
    public static void Fill(SettingsStore store, int n)
    {
        store.SetInt("counter", n);
        for (int i = 0; i < Entries; i++) store.SetInt($"entry{i:D2}", n * 31 + i);
        store.SetString("padding", new string('x', n % 500));
    }
}
