using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;

namespace Furrow.StoreProbe;

/// <summary>
/// "write-loop &lt;folder&gt;": flushes iteration i = 1, 2, 3… to the save in that folder (every key of one
/// iteration holds i) and prints "flushed i" after each completed flush, until it is killed.
/// </summary>
public static class Program
{
    /// <summary>The int keys written in every iteration, besides "f" and "s".</summary>
    public const int IntKeys = 8;

    public static int Main(string[] args)
    {
#pragma warning disable RS0030 // the probe's protocol with the test is its standard output
        if (args.Length != 2 || args[0] != "write-loop")
        {
            Console.Error.WriteLine("usage: Furrow.StoreProbe write-loop <folder>");
            return 2;
        }

        var log = new Log();
        log.AddSink(new TextWriterSink(Console.Error));
        using var store = SqlitePreferenceStore.Open(args[1], log);
        for (var i = 1; ; i++)
        {
            for (var k = 0; k < IntKeys; k++)
            {
                store.SetInt("k" + k, i);
            }
            store.SetFloat("f", i);
            // Long enough to span several pages, so that a kill can land in the middle of a write.
            store.SetString("s", i + ":" + new string((char)('a' + (i % 26)), 6000));
            if (!store.Flush())
            {
                return 1;
            }
            Console.Out.WriteLine("flushed " + i);
        }
#pragma warning restore RS0030
    }
}
