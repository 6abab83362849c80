/*
 * Checks how scene objects are found by name, path, tag and component, how children are ordered,
 * and how templates and text resources are registered and fetched. Each test opens a HeadlessHost
 * first, since the objects and registries it then uses belong to that running engine. The lookup
 * tests share the small tree from BuildTree, whose deepest object is switched off, so one tree
 * serves both the searches that must miss it and those that must reach it.
 */
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;

namespace KartRace.Engine.Tests.Objects;

public class FindTests
{
    private sealed class Panel : Behaviour { }

    /// <summary>
    /// Gives System &gt; Canvas &gt; Settings. Settings carries the tag and the Panel, and is
    /// deactivated last, so a failed lookup can only come from its inactive state.
    /// </summary>
    private static (SceneObject system, SceneObject canvas, SceneObject hidden) BuildTree()
    {
        var system = new SceneObject("System");
        var canvas = new SceneObject("Canvas");
        canvas.transform.SetParent(system.transform);
        var hidden = new SceneObject("Settings") { tag = "Menu" };
        hidden.AddComponent<Panel>();
        hidden.transform.SetParent(canvas.transform);
        hidden.SetActive(false);
        return (system, canvas, hidden);
    }

    [Fact]
    public void FindByNameAndPath_SeesActiveObjectsOnly()
    {
        using var host = new HeadlessHost();
        var (_, canvas, _) = BuildTree();
        Assert.Same(canvas, SceneObject.Find("Canvas"));
        Assert.Same(canvas, SceneObject.Find("System/Canvas"));
        Assert.Null(SceneObject.Find("Settings"));
        Assert.Null(SceneObject.Find("System/Canvas/Settings"));
        Assert.Null(SceneObject.FindWithTag("Menu"));
        Assert.Null(SceneObject.FindObjectOfType<Panel>());
    }

    [Fact]
    public void InactiveChildren_AreReachableThroughTheirParent()
    {
        using var host = new HeadlessHost();
        var (system, canvas, hidden) = BuildTree();
        // A path search from a transform does not filter on activity, unlike the static
        // SceneObject.Find with the same names.
        Assert.Same(hidden.transform, system.transform.Find("Canvas/Settings"));
        Assert.NotNull(canvas.GetComponentInChildren<Panel>(includeInactive: true));
        Assert.Null(canvas.GetComponentInChildren<Panel>());
        Assert.NotNull(SceneObject.FindObjectOfType<Panel>(includeInactive: true));
        hidden.SetActive(true);
        Assert.Same(hidden, SceneObject.FindWithTag("Menu"));
    }

    [Fact]
    public void ChildOrder_FollowsSiblingIndex()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i)).ToArray();
        foreach (var k in kids) k.transform.SetParent(parent.transform);
        // Moving c2 to index 0 shifts the others up by one without swapping them: c0, c1, c2
        // becomes c2, c0, c1.
        kids[2].transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "c2", "c0", "c1" }, Enumerable.Range(0, 3).Select(i => parent.transform.GetChild(i).gameObject.name));
        Assert.Equal(0, kids[2].transform.GetSiblingIndex());
    }

    [Fact]
    public void Template_IsBuiltWholeBeforeAwake_AndPlaced()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        Templates.Register("pair", () =>
        {
            var root = new SceneObject("pair");
            // SeesSibling is added before Panel on purpose. If Awake ran inside AddComponent, it
            // would find no Panel and SawPanel would stay false.
            root.AddComponent<SeesSibling>();
            root.AddComponent<Panel>();
            return root;
        });
        var made = Templates.Instantiate("pair", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.NotNull(made);
        Assert.True(made!.GetComponent<SeesSibling>()!.SawPanel);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.transform.position);
        // The capture starts after the successful Instantiate, so the single error counted belongs
        // to the unknown name.
        using var log = Diagnostics.Log.Capture();
        Assert.Null(Templates.Instantiate("missing"));
        Assert.Single(log.Errors);
    }

    private sealed class SeesSibling : Behaviour
    {
        public bool SawPanel;

        protected override void Awake() => SawPanel = GetComponent<Panel>() is not null;
    }

    [Fact]
    public void TextResource_MissingGivesNullAndLogLine()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        TextResources.Register("Level1_Puntos", "1,2,3");
        Assert.Equal("1,2,3", TextResources.Load("Level1_Puntos"));
        using var log = Diagnostics.Log.Capture();
        Assert.Null(TextResources.Load("Nope"));
        Assert.Single(log.Errors);
    }
}
