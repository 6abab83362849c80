using KartRace.Engine.Objects;
using KartRace.Game.Services;

namespace KartRace.Game.Frontend;

/// <summary>A button that opens the invitation to the maker's chat group.</summary>
public sealed class DiscordButton : Behaviour
{
    public bool Join() => ExternalLinks.Open(ServiceSettings.CommunityAddress);
}
