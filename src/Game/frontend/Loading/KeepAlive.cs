using KartRace.Engine.Objects;

namespace KartRace.Game.Frontend.Loading;

/// <summary>Makes its object survive scene changes once it starts.</summary>
public sealed class KeepAlive : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(gameObject);
}
