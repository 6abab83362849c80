using System.Reflection;
using KartRace.Engine.Diagnostics;

namespace KartRace.Engine.Resources;

/// <summary>
/// Text resources by name (track points files and the like): registered strings, embedded resources of an
/// assembly, or files in a content folder. A missing resource gives null and a log line.
/// </summary>
public static class TextResources
{
    private static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
    private static readonly List<Func<string, string?>> Providers = new();

    public static void Register(string name, string text) => Texts[name] = text;

    /// <summary>Adds a source consulted for names not registered directly.</summary>
    public static void AddProvider(Func<string, string?> provider) => Providers.Add(provider);

    /// <summary>Serves every embedded resource of the assembly by its file name without extension.</summary>
    public static void AddEmbedded(Assembly assembly)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            string withoutExt = Path.GetFileNameWithoutExtension(resource);
            int dot = withoutExt.LastIndexOf('.');
            map[dot >= 0 ? withoutExt[(dot + 1)..] : withoutExt] = resource;
        }
        AddProvider(name =>
        {
            if (!map.TryGetValue(name, out var res)) return null;
            using var stream = assembly.GetManifestResourceStream(res);
            if (stream is null) return null;
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        });
    }

    /// <summary>Serves files of a folder by file name without extension (".txt" tried first).</summary>
    public static void AddDirectory(string folder)
    {
        AddProvider(name =>
        {
            if (name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
            foreach (var candidate in new[] { name + ".txt", name })
            {
                string path = Path.Combine(folder, candidate);
                if (File.Exists(path)) return File.ReadAllText(path);
            }
            return null;
        });
    }

    public static bool Has(string name) => TryLoad(name) is not null;

    /// <summary>The text, or null without a log line, for callers that report a missing resource in their own words.</summary>
    public static string? Find(string name) => TryLoad(name);

    /// <summary>The text, or null with an error line when no source has it.</summary>
    public static string? Load(string name)
    {
        var text = TryLoad(name);
        if (text is null) Log.Error($"Text resource '{name}' not found");
        return text;
    }

    private static string? TryLoad(string name)
    {
        if (Texts.TryGetValue(name, out var text)) return text;
        for (int i = 0; i < Providers.Count; i++)
        {
            var found = Providers[i](name);
            if (found is not null) return found;
        }
        return null;
    }

    internal static void Clear()
    {
        Texts.Clear();
        Providers.Clear();
    }
}
