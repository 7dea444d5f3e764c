using System.CommandLine;
using System.Globalization;
using System.Text;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;

namespace Furrow.Desktop.Commands;

/// <summary>
/// "furrow save": looks into and resets the save in the data folder the game would use. Opens the same
/// save file as the game, so a damaged file is set aside exactly as the game would do it.
/// </summary>
public static class SaveCommand
{
    public const int Ok = 0;

    /// <summary>The key is absent, or the reset was refused or declined.</summary>
    public const int Failed = 1;

    /// <summary>The data folder or the save file cannot be used.</summary>
    public const int StorageUnusable = 2;

    public static Command Create(Option<string?> dataDir, CommandConsole console)
    {
        var list = new Command("list", "Print every saved key with its type and value, sorted by key");
        list.SetAction(parse => List(parse.GetValue(dataDir), console));

        var key = new Argument<string>("key") { Description = "The key to print, for example Currencycoin" };
        var get = new Command("get", "Print the value of one saved key") { key };
        get.SetAction(parse => Get(parse.GetValue(dataDir), parse.GetValue(key)!, console));

        var yes = new Option<bool>("--yes", "-y") { Description = "Do not ask for confirmation" };
        var reset = new Command("reset", "Delete all progress (asks first unless --yes is given)") { yes };
        reset.SetAction(parse => Reset(parse.GetValue(dataDir), parse.GetValue(yes), console));

        return new Command("save", "Look at or reset the saved progress in the data folder") { list, get, reset };
    }

    /// <summary>Prints "key  type  value" per key in ordinal key order; line breaks in strings are escaped.</summary>
    public static int List(string? dataDir, CommandConsole console) => WithStore(dataDir, console, store =>
    {
        var entries = store.GetEntries();
        if (entries.Count == 0)
        {
            console.Error.WriteLine($"No progress is saved in {store.FilePath}.");
            return Ok;
        }

        foreach (var entry in entries)
        {
            console.Out.WriteLine($"{entry.Key}  {TypeName(entry.Kind)}  {Escape(Format(entry.Value))}");
        }

        return Ok;
    });

    /// <summary>Prints the value as stored (strings unescaped, so they can be piped).</summary>
    public static int Get(string? dataDir, string key, CommandConsole console) => WithStore(dataDir, console, store =>
    {
        if (!store.HasKey(key))
        {
            console.Error.WriteLine($"furrow: there is no key \"{key}\" in {store.FilePath}");
            return Failed;
        }

        foreach (var entry in store.GetEntries())
        {
            if (string.Equals(entry.Key, key, StringComparison.Ordinal))
            {
                console.Out.WriteLine(Format(entry.Value));
                break;
            }
        }

        return Ok;
    });

    /// <summary>Deletes every key and makes that durable, after a yes from a person or with <paramref name="yes"/>.</summary>
    public static int Reset(string? dataDir, bool yes, CommandConsole console) => WithStore(dataDir, console, store =>
    {
        if (!yes)
        {
            if (!console.IsInteractive)
            {
                console.Error.WriteLine($"furrow: not resetting {store.FilePath}: there is no terminal to confirm on. Add --yes to reset without a question.");
                return Failed;
            }

            console.Out.Write($"Delete all progress in {store.FilePath}? [y/N] ");
            console.Out.Flush();
            var answer = console.In.ReadLine()?.Trim();
            if (!string.Equals(answer, "y", StringComparison.OrdinalIgnoreCase) && !string.Equals(answer, "yes", StringComparison.OrdinalIgnoreCase))
            {
                console.Out.WriteLine("Nothing was deleted.");
                return Failed;
            }
        }

        var count = store.Count;
        store.DeleteAll();
        if (!store.Flush())
        {
            console.Error.WriteLine($"furrow: could not reset {store.FilePath}; the save is unchanged.");
            return StorageUnusable;
        }

        console.Out.WriteLine($"Deleted all progress ({count} keys) in {store.FilePath}.");
        return Ok;
    });

    private static int WithStore(string? dataDir, CommandConsole console, Func<SqlitePreferenceStore, int> action)
    {
        var log = new Log();
        log.AddSink(new TextWriterSink(console.Error));
        string folder;
        try
        {
            folder = DataFolder.Prepare(DataFolder.Resolve(dataDir, GameVersion.ProductName));
        }
        catch (DataFolderException ex)
        {
            console.Error.WriteLine("furrow: " + ex.Message);
            return StorageUnusable;
        }

        SqlitePreferenceStore store;
        try
        {
            store = SqlitePreferenceStore.Open(folder, log);
        }
        catch (IOException ex)
        {
            console.Error.WriteLine("furrow: " + ex.Message.ReplaceLineEndings(" "));
            return StorageUnusable;
        }

        using (store)
        {
            return action(store);
        }
    }

    private static string TypeName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Whole => "int",
        PreferenceKind.Real => "float",
        _ => "string",
    };

    private static string Format(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>Keeps one key per line: backslashes, line feeds, returns and tabs are written as escapes.</summary>
    private static string Escape(string text)
    {
        if (text.AsSpan().IndexOfAny("\\\n\r\t") < 0)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            builder.Append(c switch
            {
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => c.ToString(),
            });
        }

        return builder.ToString();
    }
}
