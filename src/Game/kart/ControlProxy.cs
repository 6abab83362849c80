namespace KartRace.Game.Kart;

public sealed partial class PlayerCar
{
    /// <summary>
    /// A kart's input holder: what the on-screen controls (or, for a remote kart, the network) last gave.
    /// Keys and the gamepad are read apart and combined with it by the kart, so neither can clear the other.
    /// </summary>
    public sealed class ControlProxy
    {
        /// <summary>Values within this of 0 count as no input on an axis.</summary>
        public const float Threshold = 0.25f;

        public float vertical;
        public float horizontal;
        public bool forward, backward, left, right;

        /// <summary>Sets the vertical value and its directions; true when the value changed.</summary>
        public bool SetVertical(float v)
        {
            bool changed = vertical != v;
            vertical = v;
            forward = v > Threshold;
            backward = v < -Threshold;
            return changed;
        }

        /// <summary>Sets the horizontal value and its directions; true when the value changed.</summary>
        public bool SetHorizontal(float h)
        {
            bool changed = horizontal != h;
            horizontal = h;
            right = h > Threshold;
            left = h < -Threshold;
            return changed;
        }

        public void Clear()
        {
            vertical = horizontal = 0f;
            forward = backward = left = right = false;
        }
    }
}
