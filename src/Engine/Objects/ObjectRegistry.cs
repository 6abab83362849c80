/*
 * Keeps one static list that the SceneObject constructor appends to, and answers the static finds
 * on SceneObject by scanning it from the front. The earliest registered match therefore wins, and
 * a lookup takes longer as more objects are registered. Activity is tested through
 * activeInHierarchy, which is also false for a destroyed object.
 */
namespace KartRace.Engine.Objects;

/// <summary>Every live scene object, in creation order, for the finds.</summary>
internal static class ObjectRegistry
{
    private static readonly List<SceneObject> All = new();

    public static int Count => All.Count;

    public static SceneObject At(int index) => All[index];

    public static void Add(SceneObject obj) => All.Add(obj);

    /// <summary>
    /// Later entries shift down by one, which keeps creation order for the scans.
    /// </summary>
    public static void Remove(SceneObject obj) => All.Remove(obj);

    public static void Clear() => All.Clear();

    public static SceneObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = name[..slash];
            for (int i = 0; i < All.Count; i++)
            {
                var o = All[i];
                if (o.transform.parent is null && o.name == rootName && o.activeInHierarchy)
                {
                    // For "System/Canvas" the root is "System" and "Canvas" goes to
                    // Transform.Find, which ignores activity, so the target is tested separately.
                    // A miss moves on to the next root of the same name.
                    var t = o.transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
            return null;
        }
        for (int i = 0; i < All.Count; i++)
        {
            var o = All[i];
            if (o.name == name && o.activeInHierarchy) return o;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < All.Count; i++)
        {
            var o = All[i];
            if (o.tag == tag && o.activeInHierarchy) return o;
        }
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < All.Count; i++)
        {
            var o = All[i];
            if (o.tag == tag && o.activeInHierarchy) list.Add(o);
        }
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < All.Count; i++)
        {
            var o = All[i];
            if (!includeInactive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < All.Count; i++)
        {
            var o = All[i];
            if (!includeInactive && !o.activeInHierarchy) continue;
            // GetComponents appends without clearing, so one list gathers matches across objects,
            // and an object with several matching components contributes them all.
            o.GetComponents(list);
        }
        return list.ToArray();
    }
}
