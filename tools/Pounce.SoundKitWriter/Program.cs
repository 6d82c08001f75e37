/*
 * Checks the arguments first, then renders the chosen catalog sounds one by one and saves each to
 * the given folder before rendering the next.
 */
using Pounce.Engine;
using Pounce.Game.Sounds;

namespace Pounce.SoundKitWriter;

/// <summary>Writes every sound of the kit as a 16-bit WAV file: <c>Pounce.SoundKitWriter OUTPUT_FOLDER [NAME...]</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("Usage: Pounce.SoundKitWriter OUTPUT_FOLDER [NAME...]");
            Console.WriteLine("Sounds: " + string.Join(", ", SoundLibrary.Catalog.Select(c => c.Name)));
            // Asking for help exits with 0; a missing folder argument is a usage error and exits
            // with 2.
            return args.Length == 0 ? 2 : 0;
        }
        var folder = Path.GetFullPath(args[0]);
        var wanted = args.Skip(1).ToHashSet(StringComparer.Ordinal);
        // Matching is ordinal, so a name in the wrong case is unknown, and one unknown name stops
        // the run before the folder is created.
        var unknown = wanted.Where(n => SoundLibrary.Catalog.All(c => c.Name != n)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine("Unknown sounds: " + string.Join(", ", unknown));
            return 2;
        }
        Directory.CreateDirectory(folder);
        foreach (var (name, render) in SoundLibrary.Catalog)
        {
            // An empty set means no names were given, so nothing is skipped.
            if (wanted.Count > 0 && !wanted.Contains(name)) continue;
            var clip = render();
            var path = Path.Combine(folder, name + ".wav");
            WavFile.Write(path, clip);
            Console.WriteLine($"{path}  {clip.Length:0.00} s");
        }
        return 0;
    }
}
