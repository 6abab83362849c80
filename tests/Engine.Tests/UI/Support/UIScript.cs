using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;

namespace KartRace.Engine.Tests.UI.Support;

/// <summary>
/// A UI test as a script of named steps on the headless host, driven by synthetic input: each step acts, then runs
/// a frame; a failed check names the steps that ran before it.
/// </summary>
public sealed class UIScript : IDisposable
{
    private readonly List<string> _steps = new();

    public UIScript(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Input.SetScreenSize(width, height);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input => Host.ScriptedInput;

    private Vector2 _pointer;

    /// <summary>Runs an action, then one frame.</summary>
    public UIScript Step(string name, Action action)
    {
        _steps.Add(name);
        action();
        Host.Step();
        return this;
    }

    public UIScript Frames(int n)
    {
        _steps.Add($"{n} frames");
        Host.Step(n);
        return this;
    }

    public UIScript Check(string name, Func<bool> condition)
    {
        Assert.True(condition(), $"'{name}' failed after: {string.Join(" > ", _steps)}");
        return this;
    }

    public UIScript MoveTo(Vector2 p) => Step($"move to {p}", () => Input.SetMouse(_pointer = p, false));

    /// <summary>Moves there, presses for a frame, releases: three frames, as a person's click.</summary>
    public UIScript Click(Vector2 p, string? name = null)
    {
        _steps.Add(name ?? $"click {p}");
        Input.SetMouse(_pointer = p, false);
        Host.Step();
        Input.SetMouse(p, true);
        Host.Step();
        Input.SetMouse(p, false);
        Host.Step();
        return this;
    }

    public UIScript Click(RectTransform target, string? name = null) => Click(Center(target), name ?? $"click {target.name}");

    public UIScript Press(Vector2 p) => Step($"press {p}", () => Input.SetMouse(_pointer = p, true));

    public UIScript Release() => Step("release", () => Input.SetMouse(_pointer, false));

    /// <summary>Presses at one point, moves in steps to another, and releases there.</summary>
    public UIScript Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        _steps.Add($"drag {from} -> {to}");
        Input.SetMouse(from, false);
        Host.Step();
        Input.SetMouse(from, true);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.SetMouse(Vector2.Lerp(from, to, i / (float)steps), true);
            Host.Step();
        }
        Input.SetMouse(_pointer = to, false);
        Host.Step();
        return this;
    }

    /// <summary>Presses a key for one frame, then releases it for one.</summary>
    public UIScript Key(Key key)
    {
        _steps.Add($"key {key}");
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
        return this;
    }

    public UIScript Type(string text) => Step($"type '{text}'", () => Input.Type(text));

    public static Vector2 Center(RectTransform rt) => rt.screenRect.center;

    /// <summary>Draws every overlay into a fresh recording painter of the current screen size.</summary>
    public RecordingPainter Draw()
    {
        var painter = new RecordingPainter(Input.State.ScreenWidth, Input.State.ScreenHeight);
        Overlays.DrawAll(painter);
        return painter;
    }

    public void Dispose() => Host.Dispose();
}
