namespace KartRace.Game.Kart;

/// <summary>
/// The engine note by gear: three gears share 125 % of the top speed; each starts at 0.25 x its number and climbs
/// to twice that at its top, and a kart in the air revs a quarter lower.
/// </summary>
public static class EngineSound
{
    public static int Gear(float maxSpeed, float mySpeed)
    {
        float band = Band(maxSpeed);
        if (band <= 0f || !float.IsFinite(mySpeed) || mySpeed <= 0f) return 1;
        return (int)MathF.Floor(mySpeed / band) + 1;
    }

    public static float Pitch(float maxSpeed, float mySpeed, bool grounded)
    {
        float band = Band(maxSpeed);
        int gear = Gear(maxSpeed, mySpeed);
        float within = band > 0f && mySpeed > 0f ? (mySpeed % band) / band : 0f;
        float pitch = 0.25f * gear + within * 0.25f * gear;
        return grounded ? pitch : pitch * 0.75f;
    }

    private static float Band(float maxSpeed) => maxSpeed * 1.25f / 3f;
}
