namespace KartRace.Game.Headless;

/// <summary>
/// Counts passes between one kart (the player's) and each of the others from their progress values, frame by
/// frame: the player going from behind a kart to ahead of it is a pass by the player, the other way a pass on the
/// player. A new order counts once it has held for <see cref="HoldSeconds"/>, so two karts trading a checkpoint
/// side by side make no passes; equal progress changes nothing. The first order in a pair is only noted (the
/// grid is no order of progress). A pair stops counting once either kart has finished.
/// </summary>
public sealed class OvertakeCounter
{
    public const float HoldSeconds = 1f;

    private readonly sbyte[] _settled, _pending;
    private readonly float[] _held;

    public OvertakeCounter(int others)
    {
        _settled = new sbyte[others];
        _pending = new sbyte[others];
        _held = new float[others];
    }

    /// <summary>Times the player went past another kart.</summary>
    public int ByPlayer { get; private set; }

    /// <summary>Times another kart went past the player.</summary>
    public int OnPlayer { get; private set; }

    /// <param name="player">The player's progress value.</param>
    /// <param name="others">The other karts' progress values, in a fixed order.</param>
    /// <param name="done">Per other kart: it or the player has finished, so the pair no longer counts.</param>
    /// <param name="frameTime">Seconds since the last sample.</param>
    public void Sample(float player, ReadOnlySpan<float> others, ReadOnlySpan<bool> done, float frameTime)
    {
        for (int i = 0; i < _settled.Length && i < others.Length; i++)
        {
            if (i < done.Length && done[i]) continue;
            sbyte now = player > others[i] ? (sbyte)1 : player < others[i] ? (sbyte)-1 : (sbyte)0;
            if (now == 0) continue;
            if (_settled[i] == 0)
            {
                _settled[i] = now;
                continue;
            }
            if (now == _settled[i])
            {
                _pending[i] = 0;
                continue;
            }
            if (_pending[i] != now)
            {
                _pending[i] = now;
                _held[i] = 0f;
            }
            _held[i] += frameTime;
            if (_held[i] < HoldSeconds) continue;
            _settled[i] = now;
            _pending[i] = 0;
            if (now > 0) ByPlayer++;
            else OnPlayer++;
        }
    }
}
