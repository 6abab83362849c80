/*
 * Holds the look and sound of each career world as fixed data, built once when the type is first
 * used. A level's world number goes through Get, which turns it into a WorldLook; scenery, gantry,
 * sky, fog, light and music are then read from that one record. Get accepts any integer and
 * answers with the green valley when it is out of range, so a caller that must tell a real world
 * from the fallback asks Exists first. Both take their upper limit from the length of All, so they
 * follow the list when it grows.
 */
using KartRace.Engine.Maths;

namespace KartRace.Game.Content.Worlds;

/// <summary>
/// The six worlds of the career. A level names its world by number; everything else about a world's look and
/// sound is read from here.
/// </summary>
public static class WorldTable
{
    /// <summary>
    /// Also the fallback for unknown numbers, so it must stay a complete world. The fog colour
    /// repeats the sky's horizon colour, which lets distant ground fade into the sky; change the
    /// two together. The chord roots 48, 43, 45, 41 with only the third flagged minor give C, G, A
    /// minor, F. With mirrored scenery on, SceneryName(true) yields "World1M".
    /// </summary>
    public static readonly WorldLook GreenValley = new(1, "Green Valley",
        new WorldPalette(
            Asphalt: new(0.27f, 0.27f, 0.29f), AsphaltLight: new(0.31f, 0.31f, 0.33f),
            KerbA: new(0.78f, 0.12f, 0.1f), KerbB: new(0.92f, 0.92f, 0.9f),
            Verge: new(0.78f, 0.69f, 0.47f), RunOff: new(0.3f, 0.55f, 0.22f), Paint: new(0.95f, 0.95f, 0.85f),
            GroundLow: new(0.28f, 0.52f, 0.2f), GroundHigh: new(0.42f, 0.6f, 0.25f), Rock: new(0.52f, 0.5f, 0.46f),
            FoliageDark: new(0.17f, 0.45f, 0.2f), FoliageLight: new(0.3f, 0.58f, 0.22f), Trunk: new(0.42f, 0.29f, 0.18f),
            Barrier: new(0.85f, 0.85f, 0.88f)),
        new SkyLook(Zenith: new(0.36f, 0.56f, 0.86f), Horizon: new(0.74f, 0.84f, 0.93f)),
        new FogLook(new(0.74f, 0.84f, 0.93f), Start: 180f, End: 650f),
        new SunLook(Elevation: 50f, Bearing: -30f, Colour: new(1f, 0.97f, 0.9f), Intensity: 1f,
            AmbientSky: new(0.55f, 0.6f, 0.7f), AmbientGround: new(0.3f, 0.32f, 0.25f)),
        new MusicStyle(Bpm: 120, ChordRoots: new[] { 48, 43, 45, 41 }, Minor: new[] { false, false, true, false },
            SquareLead: true, DrumLevel: 1f, Seed: 3),
        PropSet.Valley, HasMirroredScenery: true);

    /// <summary>
    /// Fog ends at 700, the longest draw distance in the table, so this world shows the most
    /// scenery at once. Rock, Trunk and KerbA also colour the gantry's stacked posts, beam and
    /// trim, so retinting the cliffs retints the start and finish frames.
    /// </summary>
    public static readonly WorldLook DesertCanyon = new(2, "Desert Canyon",
        new WorldPalette(
            Asphalt: new(0.33f, 0.3f, 0.28f), AsphaltLight: new(0.37f, 0.34f, 0.31f),
            KerbA: new(0.85f, 0.45f, 0.1f), KerbB: new(0.95f, 0.9f, 0.8f),
            Verge: new(0.86f, 0.7f, 0.48f), RunOff: new(0.8f, 0.6f, 0.38f), Paint: new(0.98f, 0.92f, 0.7f),
            GroundLow: new(0.82f, 0.6f, 0.38f), GroundHigh: new(0.74f, 0.44f, 0.27f), Rock: new(0.66f, 0.36f, 0.22f),
            FoliageDark: new(0.33f, 0.47f, 0.24f), FoliageLight: new(0.48f, 0.58f, 0.3f), Trunk: new(0.5f, 0.38f, 0.24f),
            Barrier: new(0.9f, 0.82f, 0.7f)),
        new SkyLook(Zenith: new(0.3f, 0.5f, 0.82f), Horizon: new(0.93f, 0.82f, 0.66f)),
        new FogLook(new(0.93f, 0.82f, 0.66f), Start: 220f, End: 700f),
        new SunLook(Elevation: 62f, Bearing: 20f, Colour: new(1f, 0.92f, 0.78f), Intensity: 1.1f,
            AmbientSky: new(0.6f, 0.58f, 0.6f), AmbientGround: new(0.4f, 0.3f, 0.22f)),
        new MusicStyle(Bpm: 104, ChordRoots: new[] { 45, 43, 41, 40 }, Minor: new[] { true, false, false, false },
            SquareLead: false, DrumLevel: 0.8f, Seed: 5),
        PropSet.Canyon, HasMirroredScenery: true);

    /// <summary>
    /// GroundHigh does double duty: it is the high ground's colour and the snow cap on the gantry,
    /// whose posts take the red Barrier colour. Without mirrored scenery, SceneryName(true) still
    /// returns plain "World3". The chords run D minor, B flat, C, A minor.
    /// </summary>
    public static readonly WorldLook SnowMountains = new(3, "Snow Mountains",
        new WorldPalette(
            Asphalt: new(0.3f, 0.31f, 0.34f), AsphaltLight: new(0.34f, 0.35f, 0.38f),
            KerbA: new(0.15f, 0.3f, 0.75f), KerbB: new(0.95f, 0.95f, 0.97f),
            Verge: new(0.88f, 0.9f, 0.94f), RunOff: new(0.92f, 0.94f, 0.97f), Paint: new(0.95f, 0.85f, 0.2f),
            GroundLow: new(0.9f, 0.92f, 0.96f), GroundHigh: new(0.97f, 0.98f, 1f), Rock: new(0.45f, 0.46f, 0.5f),
            FoliageDark: new(0.1f, 0.3f, 0.22f), FoliageLight: new(0.18f, 0.4f, 0.3f), Trunk: new(0.35f, 0.25f, 0.18f),
            Barrier: new(0.75f, 0.12f, 0.12f)),
        new SkyLook(Zenith: new(0.45f, 0.62f, 0.9f), Horizon: new(0.86f, 0.9f, 0.96f)),
        new FogLook(new(0.86f, 0.9f, 0.96f), Start: 150f, End: 600f),
        new SunLook(Elevation: 35f, Bearing: -60f, Colour: new(0.95f, 0.97f, 1f), Intensity: 1f,
            AmbientSky: new(0.65f, 0.7f, 0.8f), AmbientGround: new(0.55f, 0.58f, 0.62f)),
        new MusicStyle(Bpm: 132, ChordRoots: new[] { 50, 46, 48, 45 }, Minor: new[] { true, false, false, true },
            SquareLead: false, DrumLevel: 0.9f, Seed: 7),
        PropSet.Snow, HasMirroredScenery: false);

    /// <summary>
    /// The gantry takes its trim from KerbB here, not KerbA, so the dark kerb colour frames the
    /// orange glow strips. The fog is slightly darker than the horizon (red 0.3 against 0.35), and
    /// its end at 520 is the shortest draw distance of the six.
    /// </summary>
    public static readonly WorldLook VolcanicNight = new(4, "Volcanic Night",
        new WorldPalette(
            Asphalt: new(0.16f, 0.15f, 0.16f), AsphaltLight: new(0.2f, 0.18f, 0.19f),
            KerbA: new(0.95f, 0.4f, 0.05f), KerbB: new(0.25f, 0.22f, 0.22f),
            Verge: new(0.28f, 0.22f, 0.2f), RunOff: new(0.2f, 0.16f, 0.15f), Paint: new(1f, 0.6f, 0.2f),
            GroundLow: new(0.18f, 0.14f, 0.13f), GroundHigh: new(0.28f, 0.2f, 0.18f), Rock: new(0.22f, 0.2f, 0.2f),
            FoliageDark: new(0.2f, 0.18f, 0.15f), FoliageLight: new(0.3f, 0.25f, 0.2f), Trunk: new(0.15f, 0.12f, 0.1f),
            Barrier: new(0.6f, 0.15f, 0.08f)),
        new SkyLook(Zenith: new(0.04f, 0.03f, 0.1f), Horizon: new(0.35f, 0.12f, 0.08f)),
        new FogLook(new(0.3f, 0.1f, 0.07f), Start: 120f, End: 520f),
        new SunLook(Elevation: 30f, Bearing: 140f, Colour: new(1f, 0.55f, 0.35f), Intensity: 0.7f,
            AmbientSky: new(0.25f, 0.18f, 0.3f), AmbientGround: new(0.35f, 0.12f, 0.05f)),
        new MusicStyle(Bpm: 140, ChordRoots: new[] { 40, 41, 43, 38 }, Minor: new[] { true, false, false, true },
            SquareLead: true, DrumLevel: 1.2f, Seed: 11),
        PropSet.Volcanic, HasMirroredScenery: false);

    /// <summary>
    /// GroundLow almost equals Verge (blue 0.53 against 0.54), so low ground reads as one stretch
    /// of sand with the roadside, while GroundHigh turns green. Trunk colours the gantry posts and,
    /// scaled by 0.85, the beam: red 0.55 becomes about 0.47.
    /// </summary>
    public static readonly WorldLook TropicalCoast = new(5, "Tropical Coast",
        new WorldPalette(
            Asphalt: new(0.3f, 0.3f, 0.32f), AsphaltLight: new(0.34f, 0.34f, 0.36f),
            KerbA: new(0.1f, 0.6f, 0.65f), KerbB: new(0.98f, 0.96f, 0.9f),
            Verge: new(0.86f, 0.76f, 0.54f), RunOff: new(0.84f, 0.72f, 0.5f), Paint: new(1f, 1f, 0.95f),
            GroundLow: new(0.86f, 0.76f, 0.53f), GroundHigh: new(0.35f, 0.65f, 0.3f), Rock: new(0.6f, 0.55f, 0.5f),
            FoliageDark: new(0.1f, 0.5f, 0.25f), FoliageLight: new(0.25f, 0.7f, 0.3f), Trunk: new(0.55f, 0.42f, 0.28f),
            Barrier: new(0.95f, 0.95f, 0.95f)),
        new SkyLook(Zenith: new(0.2f, 0.55f, 0.9f), Horizon: new(0.7f, 0.88f, 0.95f)),
        new FogLook(new(0.7f, 0.88f, 0.95f), Start: 200f, End: 680f),
        new SunLook(Elevation: 58f, Bearing: 70f, Colour: new(1f, 0.98f, 0.9f), Intensity: 1.1f,
            AmbientSky: new(0.55f, 0.65f, 0.75f), AmbientGround: new(0.4f, 0.38f, 0.3f)),
        new MusicStyle(Bpm: 112, ChordRoots: new[] { 53, 48, 50, 46 }, Minor: new[] { false, false, true, false },
            SquareLead: false, DrumLevel: 0.7f, Seed: 13),
        PropSet.Coast, HasMirroredScenery: false);

    /// <summary>
    /// Barrier colours both the gantry's posts and its trim, and 0.8 of it the beam (red 0.3
    /// becomes 0.24), leaving the pink KerbA glow as the frame's bright part. The chords run A
    /// minor, F, C, G.
    /// </summary>
    public static readonly WorldLook NeonCity = new(6, "Neon City",
        new WorldPalette(
            Asphalt: new(0.12f, 0.12f, 0.15f), AsphaltLight: new(0.15f, 0.15f, 0.19f),
            KerbA: new(1f, 0.1f, 0.7f), KerbB: new(0.1f, 0.9f, 1f),
            Verge: new(0.2f, 0.2f, 0.25f), RunOff: new(0.16f, 0.16f, 0.2f), Paint: new(0.2f, 1f, 1f),
            GroundLow: new(0.1f, 0.1f, 0.13f), GroundHigh: new(0.14f, 0.13f, 0.18f), Rock: new(0.3f, 0.3f, 0.35f),
            FoliageDark: new(0.5f, 0.1f, 0.6f), FoliageLight: new(0.1f, 0.7f, 0.8f), Trunk: new(0.25f, 0.25f, 0.3f),
            Barrier: new(0.3f, 0.3f, 0.35f)),
        new SkyLook(Zenith: new(0.03f, 0.02f, 0.08f), Horizon: new(0.25f, 0.08f, 0.3f)),
        new FogLook(new(0.2f, 0.07f, 0.25f), Start: 140f, End: 560f),
        new SunLook(Elevation: 40f, Bearing: -120f, Colour: new(0.7f, 0.6f, 1f), Intensity: 0.7f,
            AmbientSky: new(0.3f, 0.22f, 0.45f), AmbientGround: new(0.15f, 0.1f, 0.2f)),
        new MusicStyle(Bpm: 128, ChordRoots: new[] { 45, 41, 48, 43 }, Minor: new[] { true, false, false, false },
            SquareLead: true, DrumLevel: 1.1f, Seed: 17),
        PropSet.City, HasMirroredScenery: false);

    /// <summary>
    /// Position must match Number: world n sits at index n - 1, so Get(4) reads All[3], the
    /// volcanic night, while Get(0) and Get(7) give the green valley. A new world goes at the end,
    /// numbered one above the last. This field must also stay below the worlds it lists, because
    /// static fields are initialised in textual order and a world declared further down would be
    /// stored here as null.
    /// </summary>
    public static readonly IReadOnlyList<WorldLook> All = new[] { GreenValley, DesertCanyon, SnowMountains, VolcanicNight, TropicalCoast, NeonCity };

    /// <summary>The world of number <paramref name="number"/> (1 to 6); the green valley for anything else.</summary>
    public static WorldLook Get(int number) => number >= 1 && number <= All.Count ? All[number - 1] : GreenValley;

    /// <summary>Whether <paramref name="number"/> names a world.</summary>
    public static bool Exists(int number) => number >= 1 && number <= All.Count;
}
