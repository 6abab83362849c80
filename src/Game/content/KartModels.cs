using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Content;

/// <summary>The colours of one kart: body, trim, the rider's suit and helmet.</summary>
public readonly record struct KartColors(Color Body, Color Trim, Color Suit, Color Helmet);

/// <summary>A kart's low-poly look: the body, one wheel shape and where the four wheels sit, and the rider.</summary>
/// <remarks><paramref name="RiderSeat"/> is the point the rider turns about when it leans, flips and spins.</remarks>
/// <remarks>
/// Submesh <see cref="KartModels.PaintSubmesh"/> of the body, the rider and the wheel holds the parts the store's
/// choice paints (the bodywork, the rider's suit and helmet, the hubs), in white so the paint material's colour
/// and texture show as they are; <paramref name="Colors"/> gives that material's colour when nothing dresses it.
/// </remarks>
public sealed record KartModel(MeshBuilder Body, MeshBuilder Wheel, Vector3[] WheelPositions, MeshBuilder Rider, float WheelRadius, Vector3 RiderSeat = default,
    KartColors Colors = default);

/// <summary>
/// Builds the three vehicle types procedurally, each with a distinct silhouette: the ATV tall with fat
/// wheels and handlebars, the kart low and open, the racer long with a nose and wings. Local axes: +z ahead,
/// +y up, the kart's origin on the ground between its axles.
/// </summary>
public static class KartModels
{
    public static readonly KartColors[] Palette =
    {
        new(new Color(0.85f, 0.15f, 0.12f), new Color(0.95f, 0.85f, 0.2f), new Color(0.15f, 0.2f, 0.5f), Color.white),
        new(new Color(0.15f, 0.45f, 0.9f), new Color(0.95f, 0.95f, 0.95f), new Color(0.9f, 0.4f, 0.1f), new Color(0.95f, 0.8f, 0.1f)),
        new(new Color(0.2f, 0.7f, 0.25f), new Color(0.1f, 0.1f, 0.1f), new Color(0.85f, 0.85f, 0.85f), new Color(0.2f, 0.7f, 0.25f)),
        new(new Color(0.95f, 0.75f, 0.1f), new Color(0.2f, 0.2f, 0.25f), new Color(0.6f, 0.1f, 0.6f), new Color(0.1f, 0.1f, 0.1f)),
        new(new Color(0.6f, 0.2f, 0.75f), new Color(0.95f, 0.6f, 0.8f), new Color(0.2f, 0.6f, 0.6f), Color.white),
        new(new Color(0.95f, 0.45f, 0.1f), new Color(0.15f, 0.15f, 0.15f), new Color(0.2f, 0.3f, 0.8f), new Color(0.85f, 0.15f, 0.12f)),
    };

    /// <summary>The submesh of the painted parts.</summary>
    public const int PaintSubmesh = 1;

    private static readonly Color Paint = Color.white;

    private static readonly Color Tyre = new(0.09f, 0.09f, 0.1f);
    /// <summary>The hubs' colour when nothing dresses the wheels.</summary>
    public static readonly Color Hub = new(0.7f, 0.7f, 0.72f);
    private static readonly Color Metal = new(0.35f, 0.35f, 0.38f);
    private static readonly Color Skin = new(0.93f, 0.76f, 0.62f);
    private static readonly Color Visor = new(0.1f, 0.12f, 0.18f);

    /// <summary>By vehicle type: 0 ATV, 1 kart, 2 racer.</summary>
    public static KartModel Build(int vehicleType, KartColors colors) => vehicleType switch
    {
        0 => Atv(colors),
        2 => Racer(colors),
        _ => Kart(colors),
    };

    private static KartModel Atv(KartColors c)
    {
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0, 0.75f, 0), new Vector3(1.1f, 0.5f, 2.0f), Metal);
        body.Submesh(PaintSubmesh);
        body.AddTaperedBox(new Vector3(0, 1.1f, 0.75f), new Vector3(1.7f, 0.3f, 0.9f), 1.4f, 0.7f, Paint, Quaternion.Identity);
        body.AddTaperedBox(new Vector3(0, 1.1f, -0.8f), new Vector3(1.7f, 0.3f, 0.9f), 1.4f, 0.7f, Paint, Quaternion.Identity);
        body.Submesh(0);
        body.AddTaperedBox(new Vector3(0, 1.15f, -0.05f), new Vector3(0.7f, 0.35f, 0.9f), 0.5f, 0.8f, c.Trim, Quaternion.Identity);
        body.AddBox(new Vector3(0, 1.45f, 0.55f), new Vector3(0.12f, 0.5f, 0.12f), Metal, Quat.Euler(-20, 0, 0));
        body.AddBox(new Vector3(0, 1.7f, 0.62f), new Vector3(1.0f, 0.08f, 0.08f), Metal);
        body.AddBox(new Vector3(0, 1.2f, 1.3f), new Vector3(0.6f, 0.2f, 0.1f), new Color(1f, 0.95f, 0.7f));
        var rider = Rider(c, seatHeight: 1.35f, lean: 10f, reach: 0.55f);
        return new KartModel(body, Wheel(0.5f, 0.45f), new[]
        {
            new Vector3(-0.85f, 0.5f, 0.95f), new Vector3(0.85f, 0.5f, 0.95f),
            new Vector3(-0.85f, 0.5f, -0.95f), new Vector3(0.85f, 0.5f, -0.95f),
        }, rider, 0.5f, Seat(1.35f), c);
    }

    private static KartModel Kart(KartColors c)
    {
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0, 0.28f, 0), new Vector3(1.3f, 0.12f, 2.5f), Metal);
        body.Submesh(PaintSubmesh);
        body.AddTaperedBox(new Vector3(0, 0.42f, 1.2f), new Vector3(1.3f, 0.3f, 0.5f), 1.1f, 0.3f, Paint, Quaternion.Identity);
        body.AddTaperedBox(new Vector3(-0.8f, 0.42f, 0f), new Vector3(0.35f, 0.3f, 1.2f), 0.25f, 1.0f, Paint, Quaternion.Identity);
        body.AddTaperedBox(new Vector3(0.8f, 0.42f, 0f), new Vector3(0.35f, 0.3f, 1.2f), 0.25f, 1.0f, Paint, Quaternion.Identity);
        body.Submesh(0);
        body.AddTaperedBox(new Vector3(0, 0.55f, -0.45f), new Vector3(0.7f, 0.4f, 0.6f), 0.6f, 0.35f, c.Trim, Quaternion.Identity);
        body.AddBox(new Vector3(0, 0.4f, -1.35f), new Vector3(1.5f, 0.18f, 0.2f), c.Trim);
        body.AddBox(new Vector3(0, 0.55f, -1.0f), new Vector3(0.35f, 0.3f, 0.4f), Metal);
        body.AddBox(new Vector3(0, 0.75f, 0.45f), new Vector3(0.08f, 0.5f, 0.08f), Metal, Quat.Euler(-40, 0, 0));
        body.AddCylinderX(new Vector3(0, 0.95f, 0.3f), 0.2f, 0.06f, 8, Metal, Metal, Quat.Euler(-50, 90, 0));
        var rider = Rider(c, seatHeight: 0.55f, lean: -15f, reach: 0.6f);
        return new KartModel(body, Wheel(0.32f, 0.4f), new[]
        {
            new Vector3(-0.8f, 0.32f, 0.95f), new Vector3(0.8f, 0.32f, 0.95f),
            new Vector3(-0.85f, 0.32f, -0.95f), new Vector3(0.85f, 0.32f, -0.95f),
        }, rider, 0.32f, Seat(0.55f), c);
    }

    private static KartModel Racer(KartColors c)
    {
        var body = new MeshBuilder();
        body.Submesh(PaintSubmesh);
        body.AddTaperedBox(new Vector3(0, 0.45f, 0.2f), new Vector3(0.9f, 0.45f, 2.6f), 0.6f, 2.3f, Paint, Quaternion.Identity);
        body.AddTaperedBox(new Vector3(0, 0.38f, 1.85f), new Vector3(0.6f, 0.3f, 1.0f), 0.25f, 0.8f, Paint, Quaternion.Identity);
        body.Submesh(0);
        body.AddBox(new Vector3(0, 0.22f, 2.25f), new Vector3(1.9f, 0.06f, 0.35f), c.Trim);
        body.AddBox(new Vector3(0, 1.05f, -1.35f), new Vector3(1.7f, 0.07f, 0.45f), c.Trim);
        body.AddBox(new Vector3(-0.55f, 0.8f, -1.35f), new Vector3(0.06f, 0.55f, 0.4f), Metal);
        body.AddBox(new Vector3(0.55f, 0.8f, -1.35f), new Vector3(0.06f, 0.55f, 0.4f), Metal);
        body.AddTaperedBox(new Vector3(-0.7f, 0.4f, -0.3f), new Vector3(0.5f, 0.4f, 1.3f), 0.35f, 1.1f, c.Trim, Quaternion.Identity);
        body.AddTaperedBox(new Vector3(0.7f, 0.4f, -0.3f), new Vector3(0.5f, 0.4f, 1.3f), 0.35f, 1.1f, c.Trim, Quaternion.Identity);
        body.AddBox(new Vector3(0, 0.75f, -0.8f), new Vector3(0.5f, 0.35f, 0.5f), Metal);
        var rider = Rider(c, seatHeight: 0.55f, lean: -25f, reach: 0.5f, legs: false);
        return new KartModel(body, Wheel(0.4f, 0.5f), new[]
        {
            new Vector3(-0.95f, 0.4f, 1.25f), new Vector3(0.95f, 0.4f, 1.25f),
            new Vector3(-0.95f, 0.4f, -1.05f), new Vector3(0.95f, 0.4f, -1.05f),
        }, rider, 0.4f, Seat(0.55f), c);
    }

    /// <summary>A little above the hip, so a flip turns the rider about its middle.</summary>
    private static Vector3 Seat(float seatHeight) => new(0f, seatHeight + 0.4f, -0.2f);

    private static MeshBuilder Wheel(float radius, float width)
    {
        var wheel = new MeshBuilder();
        wheel.AddCylinderX(Vector3.Zero, radius, width, 10, Tyre, Tyre, Quaternion.Identity);
        wheel.Submesh(PaintSubmesh);
        wheel.AddCylinderX(Vector3.Zero, radius * 0.55f, width + 0.04f, 6, Paint, Paint, Quaternion.Identity);
        wheel.Submesh(0);
        return wheel;
    }

    /// <summary>The rider sitting at <paramref name="seatHeight"/>, leaning by <paramref name="lean"/> degrees (back is negative).</summary>
    private static MeshBuilder Rider(KartColors c, float seatHeight, float lean, float reach, bool legs = true)
    {
        var r = new MeshBuilder();
        var tilt = Quat.Euler(lean, 0, 0);
        Vector3 hip = new(0, seatHeight, -0.2f);
        Vector3 Up(float h) => hip + Vector3.Transform(new Vector3(0, h, 0), tilt);
        r.AddBox(Up(0.68f), new Vector3(0.16f, 0.1f, 0.16f), Skin, tilt);
        r.Submesh(PaintSubmesh);
        r.AddTaperedBox(Up(0.32f), new Vector3(0.55f, 0.64f, 0.32f), 0.45f, 0.28f, Paint, tilt);
        r.AddTaperedBox(Up(0.9f), new Vector3(0.4f, 0.36f, 0.42f), 0.3f, 0.34f, Paint, tilt);
        r.Submesh(0);
        r.AddBox(Up(0.9f) + Vector3.Transform(new Vector3(0, 0, 0.2f), tilt), new Vector3(0.3f, 0.12f, 0.05f), Visor, tilt);
        // A stripe over the helmet makes the riders tell apart from behind.
        r.AddBox(Up(1.085f), new Vector3(0.08f, 0.02f, 0.36f), c.Body, tilt);
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 shoulder = Up(0.55f) + new Vector3(side * 0.3f, 0, 0);
            Vector3 hand = new(side * 0.35f, shoulder.Y - 0.2f, hip.Z + reach + 0.2f);
            Vector3 mid = (shoulder + hand) / 2f;
            var armRot = Quat.LookRotation(hand - shoulder);
            r.Submesh(PaintSubmesh);
            r.AddBox(mid, new Vector3(0.13f, 0.13f, Vector3.Distance(shoulder, hand)), Paint, armRot);
            r.Submesh(0);
            r.AddBox(hand, new Vector3(0.14f, 0.14f, 0.14f), Visor);
            if (legs)
            {
                Vector3 knee = new(side * 0.22f, hip.Y + 0.05f, hip.Z + 0.45f);
                Vector3 foot = new(side * 0.25f, hip.Y - 0.3f, hip.Z + 0.75f);
                r.Submesh(PaintSubmesh);
                r.AddBox((hip + new Vector3(side * 0.15f, 0, 0) + knee) / 2f, new Vector3(0.18f, 0.18f, 0.5f), Paint, Quat.LookRotation(knee - hip));
                r.AddBox((knee + foot) / 2f, new Vector3(0.16f, 0.16f, 0.45f), Paint, Quat.LookRotation(foot - knee));
                r.Submesh(0);
            }
        }
        return r;
    }
}
