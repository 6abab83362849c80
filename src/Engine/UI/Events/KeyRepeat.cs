namespace KartRace.Engine.UI.Events;

/// <summary>A held key or direction that fires once when it goes down, then again after a delay at a steady rate.</summary>
internal struct KeyRepeat
{
    private int _held;
    private float _next;

    /// <summary>Whether <paramref name="value"/> (0 = nothing held) fires now, on unscaled seconds.</summary>
    public bool Fire(int value, float now, float delay, float rate)
    {
        if (value == 0)
        {
            _held = 0;
            return false;
        }
        if (value != _held)
        {
            _held = value;
            _next = now + delay;
            return true;
        }
        if (now + 1e-5f < _next) return false;
        _next = now + rate;
        return true;
    }

    public void Clear() => _held = 0;
}
