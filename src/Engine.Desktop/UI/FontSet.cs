/*
 * Turns a pixel size and weight into a font face, then measures and draws single characters with
 * it. Get fills a slot of the face table on first use, through Load or Default, and both build the
 * glyph map in MakeFace. Advance and DrawGlyph look characters up in that map and fall back to the
 * question mark. The constructor only checks for files, but loading uploads textures, so Get needs
 * raylib's window open and Dispose belongs before it closes.
 */
using System.Numerics;
using KartRace.Engine.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace KartRace.Desktop.UI;

/// <summary>
/// The UI's fonts: DejaVu Sans (regular and bold) from the system fonts when present, rasterised lazily at a
/// few sizes so text is drawn near its own size; raylib's built-in font otherwise (bold is then drawn twice).
/// Glyph lookups go through a flat table: no search and no allocation per character.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu/";
    /// <summary>
    /// Must stay ascending, since Get stops at the first entry that is big enough.
    /// </summary>
    private static readonly int[] Sizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96 };
    /// <summary>
    /// Has to exceed the highest code point loaded, 0x2715, or that glyph would resolve to the
    /// fallback.
    /// </summary>
    private const int MapSize = 0x2800;

    internal sealed class Face
    {
        public Font Font;
        /// <summary>
        /// Glyph index plus one for each code point, so the zeros of a new array mean "no glyph".
        /// </summary>
        public short[] Map = Array.Empty<short>();
        public short Fallback;
        public bool IsDefault;
        public bool FakeBold;
    }

    private readonly string? _regular, _bold;
    private readonly Face?[,] _faces = new Face?[2, Sizes.Length];
    private readonly int[] _codepoints;
    private Face? _default;

    public FontSet(string fontFolder = FontFolder)
    {
        _regular = Existing(Path.Combine(fontFolder, "DejaVuSans.ttf"));
        // With no bold file the regular path is reused; Get then finds both paths equal and asks
        // for fake bold.
        _bold = Existing(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")) ?? _regular;
        if (_regular is null) Log.Warning("DejaVu Sans not found in " + fontFolder + ": using the built-in font.");
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        int[] extra = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 };
        cps.AddRange(extra);
        _codepoints = cps.ToArray();
    }

    /// <summary>True when TrueType faces are in use.</summary>
    public bool HasTrueType => _regular is not null;

    /// <summary>The face to draw <paramref name="size"/> pixels with: the smallest atlas at least that big.</summary>
    public Face Get(float size, bool bold)
    {
        if (_regular is null) return Default(bold);
        int idx = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            // Size 18 takes the 20 atlas and is scaled down; a size above 96 keeps the last entry
            // and is scaled up.
            if (Sizes[i] >= size)
            {
                idx = i;
                break;
            }
        }
        int b = bold ? 1 : 0;
        return _faces[b, idx] ??= Load(bold ? _bold! : _regular, Sizes[idx], bold && _bold == _regular);
    }

    /// <summary>How far the pen moves after a character at a size.</summary>
    public static float Advance(Face face, int codepoint, float size)
    {
        int gi = Glyph(face, codepoint);
        float scale = size / face.Font.BaseSize;
        GlyphInfo g = face.Font.Glyphs[gi];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : face.Font.Recs[gi].Width;
        // Size 18 on the 20 atlas turns an advance of 10 into 10 * 0.9 = 9. The built-in font gets
        // a tenth of the size as letter spacing, and fake bold one pixel for its shifted second
        // copy.
        return adv * scale + (face.IsDefault ? size / 10f : 0f) + (face.FakeBold ? 1f : 0f);
    }

    public static void DrawGlyph(Face face, int codepoint, float x, float y, float size, RlColor color)
    {
        if (codepoint == ' ') return;
        // Raylib does its own lookup from the code point, so a missing character is swapped for
        // '?' here to match the glyph Advance measured.
        int cp = Glyph(face, codepoint) == face.Fallback && codepoint != '?' ? '?' : codepoint;
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        Raylib.DrawTextCodepoint(face.Font, cp, pos, size, color);
        if (face.FakeBold) Raylib.DrawTextCodepoint(face.Font, cp, pos + new Vector2(1, 0), size, color);
    }

    private static int Glyph(Face face, int codepoint)
    {
        // The unsigned cast sends negative code points out of range too, so one test guards the
        // array.
        if ((uint)codepoint < MapSize)
        {
            int v = face.Map[codepoint];
            if (v > 0) return v - 1;
        }
        return face.Fallback;
    }

    private Face Default(bool bold)
    {
        _default ??= MakeFace(Raylib.GetFontDefault(), isDefault: true, fakeBold: false);
        if (!bold) return _default;
        return _faces[1, 0] ??= MakeFace(_default.Font, isDefault: true, fakeBold: true);
    }

    private Face Load(string path, int size, bool fakeBold)
    {
        Font font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warning($"Could not load the font {path}: using the built-in font.");
            // Get stores this result in the slot, so a font that failed is not loaded again on
            // later calls.
            return Default(fakeBold);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return MakeFace(font, isDefault: false, fakeBold);
    }

    private static Face MakeFace(Font font, bool isDefault, bool fakeBold)
    {
        var face = new Face { Font = font, Map = new short[MapSize], IsDefault = isDefault, FakeBold = fakeBold };
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int v = font.Glyphs[i].Value;
            if ((uint)v < MapSize) face.Map[v] = (short)(i + 1);
        }
        int q = face.Map['?'];
        face.Fallback = (short)(q > 0 ? q - 1 : 0);
        return face;
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    public void Dispose()
    {
        for (int b = 0; b < 2; b++)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                var f = _faces[b, i];
                // The built-in font belongs to raylib and must not be unloaded here.
                if (f is not null && !f.IsDefault) Raylib.UnloadFont(f.Font);
                _faces[b, i] = null;
            }
        }
    }
}
