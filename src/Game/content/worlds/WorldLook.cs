using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Race;

namespace KartRace.Game.Content.Worlds;

/// <summary>Which family of roadside props and ground a world's scenery builder draws from.</summary>
public enum PropSet { Valley, Canyon, Snow, Volcanic, Coast, City }

/// <summary>The colours a world paints its road, verges, run-off, ground and props with.</summary>
public sealed record WorldPalette(
    Color Asphalt, Color AsphaltLight, Color KerbA, Color KerbB, Color Verge, Color RunOff, Color Paint,
    Color GroundLow, Color GroundHigh, Color Rock, Color FoliageDark, Color FoliageLight, Color Trunk, Color Barrier);

/// <summary>The sky dome: the colour at the zenith and at the horizon.</summary>
public sealed record SkyLook(Color Zenith, Color Horizon);

/// <summary>Linear fog; its end is also the draw distance.</summary>
public sealed record FogLook(Color Colour, float Start, float End);

/// <summary>The sun: its elevation and bearing in degrees (Euler x and y of the light), its colour and the ambient light.</summary>
public sealed record SunLook(float Elevation, float Bearing, Color Colour, float Intensity, Color AmbientSky, Color AmbientGround)
{
    public Quaternion Rotation => Quat.Euler(Elevation, Bearing, 0f);
}

/// <summary>
/// The synthesised loop of a world: tempo, chord roots as MIDI notes (a triad on each, minor where flagged),
/// the lead's wave and how busy the drums are.
/// </summary>
public sealed record MusicStyle(int Bpm, int[] ChordRoots, bool[] Minor, bool SquareLead, float DrumLevel, int Seed);

/// <summary>
/// One world as authored content: its number (1 to 6) is the only world value a level names; the race
/// controller's <see cref="Environment"/>, the scenery, the music template and the look all derive from it.
/// </summary>
public sealed record WorldLook(
    int Number, string Name, WorldPalette Palette, SkyLook Sky, FogLook Fog, SunLook Sun, MusicStyle Music, PropSet Props,
    bool HasMirroredScenery)
{
    public GameManager.EnvironmentType Environment => (GameManager.EnvironmentType)(Number - 1);

    /// <summary>The name the scenery is known by, with "M" for the mirrored variant where the world has one.</summary>
    public string SceneryName(bool mirrored) => "World" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + (mirrored && HasMirroredScenery ? "M" : "");

    public string MusicTemplate => RaceObjectNames.Music(Number);
}
