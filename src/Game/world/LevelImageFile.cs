using System.Globalization;
using System.Text;
using KartRace.Engine.Diagnostics;

namespace KartRace.Game.World;

/// <summary>
/// Level images on disk: binary portable pixmaps ("P6", 8 bits a channel), so a checked-in image is read byte for
/// byte with no decoder's colour handling in between. The game's own are embedded as "&lt;name&gt;.ppm".
/// </summary>
public static class LevelImageFile
{
    public const string Extension = ".ppm";

    /// <summary>The picture in the file, or null with the reason when it is not an 8-bit binary pixmap.</summary>
    public static LevelImage? Parse(ReadOnlySpan<byte> data, out string? problem)
    {
        problem = null;
        int at = 0;
        string? magic = Token(data, ref at), w = Token(data, ref at), h = Token(data, ref at), max = Token(data, ref at);
        if (magic != "P6") return Fail("not a binary pixmap (P6)", out problem);
        if (!int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out int width) || width < 1
            || !int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out int height) || height < 1)
            return Fail("no size", out problem);
        if (max != "255") return Fail("only 8-bit channels are read", out problem);
        // One white-space byte ends the header.
        at++;
        long need = (long)width * height * 3;
        if (at > data.Length || data.Length - at < need) return Fail($"{width}x{height} needs {need} bytes of pixels", out problem);
        var rgba = new byte[width * height * 4];
        var pixels = data.Slice(at);
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * 3];
            rgba[i * 4 + 1] = pixels[i * 3 + 1];
            rgba[i * 4 + 2] = pixels[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return LevelImage.FromRgba(width, height, rgba);
    }

    /// <summary>The file's bytes for 8-bit RGB rows, row 0 first.</summary>
    public static byte[] Write(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("rgb must hold width x height x 3 bytes");
        var header = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"P6\n{width} {height}\n255\n"));
        var file = new byte[header.Length + rgb.Length];
        header.CopyTo(file, 0);
        rgb.CopyTo(file.AsSpan(header.Length));
        return file;
    }

    /// <summary>The embedded image of that name, or null with a log line when it is missing or damaged.</summary>
    public static LevelImage? Load(string name)
    {
        var assembly = typeof(LevelImageFile).Assembly;
        string? resource = null;
        foreach (var r in assembly.GetManifestResourceNames())
        {
            if (r.EndsWith("." + name + Extension, StringComparison.Ordinal)) resource = r;
        }
        using var stream = resource is null ? null : assembly.GetManifestResourceStream(resource);
        if (stream is null)
        {
            Log.Error($"Level image {name} is missing");
            return null;
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        var image = Parse(copy.GetBuffer().AsSpan(0, (int)copy.Length), out var problem);
        if (image is null) Log.Error($"Level image {name} is damaged: {problem}");
        return image;
    }

    private static LevelImage? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    /// <summary>The next header field: white space and "#" comments skipped.</summary>
    private static string? Token(ReadOnlySpan<byte> data, ref int at)
    {
        while (at < data.Length)
        {
            if (data[at] == (byte)'#')
                while (at < data.Length && data[at] != (byte)'\n') at++;
            else if (IsSpace(data[at])) at++;
            else break;
        }
        int start = at;
        while (at < data.Length && !IsSpace(data[at]) && at - start < 16) at++;
        return at > start ? Encoding.ASCII.GetString(data.Slice(start, at - start)) : null;
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t';
}
