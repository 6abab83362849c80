/*
 * Checks how the local player's name is made, refused and stored, using the name entry component
 * in a sandboxed game. SaveName takes the text of the input field and either stores it under
 * PlayerKeys.userName or shows the message box; LocalName gives the stored name, or a default
 * built from the install id.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Frontend;
using KartRace.Game.net;
using KartRace.Game.Progress;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.net;

[Collection(FrameLoopCollection.Name)]
public sealed class UsernameTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Both UI fields are assigned before the host steps, so the component has them in its first
    /// frame.
    /// </summary>
    private Username Entry()
    {
        var canvas = UIFactory.CreateCanvas("Test");
        var entry = canvas.gameObject.AddComponent<Username>();
        entry.usernameText = UIFactory.CreateText(canvas, "Name", "");
        entry.usernameField = UIFactory.CreateInputField(canvas, "Field");
        _sandbox.Host.Step();
        return entry;
    }

    [Fact]
    public void DefaultName_ComesFromAnInstallIdMadeOnce_AndKept()
    {
        string first = PlayerNames.LocalName();
        Assert.Matches("^Player_[0-9a-f]{3}$", first);
        Assert.Equal(first, PlayerNames.LocalName());
        // "Player_" is seven characters long, so the slice is the three hex digits, which must be
        // the start of the stored install id.
        Assert.StartsWith(first[7..], PlayerKeys.InstallId.Get());
    }

    [Theory]
    [InlineData("ab")]
    [InlineData("<b>bold</b>")]
    public void NameBreakingTheRules_IsRefused_WithTheMessageBox_AndNotStored(string typed)
    {
        var entry = Entry();
        entry.usernameField!.text = typed;
        entry.SaveName();
        Assert.Equal("", PlayerKeys.userName.Get());
        Assert.True(MessageBox.Instance!.isShowing);
        Assert.Equal("Invalid name", MessageBox.Instance.text!.text);
    }

    [Fact]
    public void GoodName_IsStoredTrimmed_AndShown()
    {
        var entry = Entry();
        entry.usernameField!.text = "  Zoë K  ";
        entry.SaveName();
        Assert.Equal("Zoë K", PlayerKeys.userName.Get());
        Assert.Equal("Zoë K", entry.usernameText!.text);
        // Once a name is stored, it takes the place of the default.
        Assert.Equal("Zoë K", PlayerNames.LocalName());
    }
}
