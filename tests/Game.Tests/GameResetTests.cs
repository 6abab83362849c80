using System.Reflection;
using System.Runtime.CompilerServices;
using KartRace.Engine.Hosting;
using KartRace.Engine.Scenes;
using KartRace.Game.Content;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests;

public class GameResetTests
{
    /// <summary>Statics that rightly outlive an engine reset, with why.</summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["RiderPortraits._all"] = "generated portraits, the same in every run",
        ["RaceTemplates.MusicClip"] = "the synthesised music loop, the same in every run",
        ["KeyWrites._into"] = "set and cleared by the scope of one recording",
    };

    private static List<FieldInfo> MutableStatics()
    {
        var fields = new List<FieldInfo>();
        foreach (var type in typeof(GameReset).Assembly.GetTypes())
        {
            // Compiler-made types hold lambda caches and state machines, not game state.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsGenericTypeDefinition) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                if (Kept.ContainsKey(type.Name + "." + f.Name)) continue;
                fields.Add(f);
            }
        }
        return fields;
    }

    /// <summary>A value the reset must undo: another number, the other flag, an object where there was none.</summary>
    private static object? Other(Type type, object? value)
    {
        if (type == typeof(bool)) return !(bool)value!;
        if (type == typeof(int)) return (int)value! + 7;
        if (type == typeof(float)) return (float)value! + 7.5f;
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt32(value) + 1);
        if (value is not null) return null;
        if (type == typeof(string)) return "left over";
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Activator.CreateInstance(type);
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    [Fact]
    public void EngineReset_PutsEveryGameStaticBackToItsStartValue()
    {
        GameReset.Register();
        using (new HeadlessHost()) { }
        var fields = MutableStatics();
        var start = new object?[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            start[i] = fields[i].GetValue(null);
            fields[i].SetValue(null, Other(fields[i].FieldType, start[i]));
        }

        using (new HeadlessHost()) { }

        var left = new List<string>();
        for (int i = 0; i < fields.Count; i++)
        {
            if (!Equals(fields[i].GetValue(null), start[i])) left.Add(fields[i].DeclaringType!.Name + "." + fields[i].Name);
        }
        Assert.True(left.Count == 0, "kept across an engine reset (give each its start value in GameReset.All): " + string.Join(", ", left));
    }

    [Fact]
    public void SceneLoad_ClearsTheRaceButKeepsTheStartedFlag()
    {
        using var sandbox = new GameSandbox(tuningSeed: 1, sharedSeed: 1);
        RaceStart.LoadRace(1);
        sandbox.Host.Step(3);
        Assert.NotNull(GameManager.cars);
        Assert.True(GameManager.isStarted);
        GameManager.playerPoint = 40;

        SceneManager.LoadScene(1);
        Assert.Equal(0, GameManager.playerPoint);
        Assert.Equal(5f, GameManager.count);
        Assert.True(GameManager.isStarted);
    }
}
