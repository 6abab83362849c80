using KartRace.Engine.Objects;
using KartRace.Game.Progress;

namespace KartRace.Game.Services;

/// <summary>
/// The sign-in button and the signed-in state of a screen: <see cref="onSuccess"/> only while signed in,
/// <see cref="onFailed"/> otherwise. A signed-in account's cleaned name becomes the online name.
/// </summary>
public sealed class GPG_Login : Behaviour
{
    public Action? onSuccess, onFailed;

    protected override void OnEnable() => Report(GamesServices.Current.IsSignedIn);

    public void LogIn()
    {
        var service = GamesServices.Current;
        service.SignIn(signedIn =>
        {
            if (signedIn && AccountName.Clean(service.AccountName) is { } name)
            {
                PlayerKeys.userName.Set(name);
                PlayerKeys.Save();
            }
            Report(signedIn);
        });
    }

    private void Report(bool signedIn)
    {
        if (signedIn) onSuccess?.Invoke();
        else onFailed?.Invoke();
    }
}
