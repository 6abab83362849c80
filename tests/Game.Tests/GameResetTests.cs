/*
 * Guards the rule that an engine reset returns the game's static state to its start values. The
 * first test finds the static fields by reflection, changes them, starts a new host to trigger the
 * reset and lists the fields that did not come back. A new mutable static is thus covered without
 * editing the test. The second test loads a scene during a race and checks which values are
 * cleared and which are kept.
 */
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
    /// <summary>Every static field other code can set; a class's private statics are its own business.</summary>
    private static List<FieldInfo> VisibleStatics()
    {
        // Generic type definitions are skipped because their statics have no value until type
        // arguments are chosen.
        var fields = new List<FieldInfo>();
        foreach (var type in typeof(GameReset).Assembly.GetTypes())
        {
            // Compiler-made types hold lambda caches and state machines, not game state.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.IsGenericTypeDefinition) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants and readonly fields cannot be reassigned, so a reset has nothing to
                // put back in them.
                if (f.IsLiteral || f.IsInitOnly || f.IsPrivate) continue;
                fields.Add(f);
            }
        }
        return fields;
    }

    /// <summary>A value the reset must undo: another number, the other flag, an object where there was none.</summary>
    private static bool TryOther(Type type, object? value, out object? other)
    {
        // The order of the cases matters: value types are dealt with first, then any reference
        // that is set becomes null, and only null references go on to get an object. An int of 3
        // becomes 10. The object is made without running its constructor, since it only has to
        // differ from null. False means that no other value can be made and the field is left
        // alone.
        other = null;
        if (type == typeof(bool)) other = !(bool)value!;
        else if (type == typeof(int)) other = (int)value! + 7;
        else if (type == typeof(float)) other = (float)value! + 7.5f;
        else if (type.IsEnum) other = Enum.ToObject(type, Convert.ToInt64(value) + 1);
        else if (type.IsValueType) return false;
        else if (value is not null) other = null;
        else if (type == typeof(string)) other = "left over";
        else if (type.IsArray) other = Array.CreateInstance(type.GetElementType()!, 1);
        else if (type.IsInterface || type.IsAbstract) return false;
        else other = RuntimeHelpers.GetUninitializedObject(type);
        return true;
    }

    [Fact]
    public void EngineReset_PutsEveryVisibleGameStaticBackToItsStartValue()
    {
        GameReset.Register();
        // Runs a reset first, so the start values are not what an earlier test left behind.
        using (new HeadlessHost()) { }
        var fields = VisibleStatics();
        var start = new object?[fields.Count];
        for (int i = 0; i < fields.Count; i++) start[i] = fields[i].GetValue(null);
        var left = new List<string>();
        try
        {
            for (int i = 0; i < fields.Count; i++)
            {
                if (TryOther(fields[i].FieldType, start[i], out var other)) fields[i].SetValue(null, other);
            }
            using (new HeadlessHost()) { }
            for (int i = 0; i < fields.Count; i++)
            {
                // Numbers, flags and enums compare by value, but most classes by identity, so a
                // reset that builds a new object for a field that started non-null is reported as
                // well.
                if (!Equals(fields[i].GetValue(null), start[i])) left.Add(fields[i].DeclaringType!.Name + "." + fields[i].Name);
            }
        }
        finally
        {
            // A static the reset missed must not reach the next test with the value set here.
            for (int i = 0; i < fields.Count; i++) fields[i].SetValue(null, start[i]);
        }
        Assert.True(left.Count == 0, "kept across an engine reset (give each its start value in GameReset.All): " + string.Join(", ", left));
    }

    [Fact]
    public void SceneLoad_ClearsTheRaceButKeepsTheStartedFlag()
    {
        using var sandbox = new GameSandbox(tuningSeed: 1, sharedSeed: 1);
        RaceStart.LoadRace(1);
        // The frames let the race scene start up, so there are cars and a started flag before the
        // second load.
        sandbox.Host.Step(3);
        Assert.NotNull(GameManager.cars);
        Assert.True(GameManager.isStarted);
        GameManager.playerPoint = 40;

        // No frame runs before the asserts, so the clearing must happen within the load call
        // itself.
        SceneManager.LoadScene(1);
        Assert.Equal(0, GameManager.playerPoint);
        Assert.Equal(5f, GameManager.count);
        Assert.True(GameManager.isStarted);
    }
}
