using Hushfire.Engine;

public static class TransformEx
{
    /// <summary>Appends the first T of the parent and of every object under it (inactive ones too), depth first.</summary>
    public static void GetComponentsInChildrenAll<T>(Transform parent, ref List<T> components) where T : class
    {
        var c = parent.GameObject.GetComponent<T>();
        if (c != null) components.Add(c);
        for (int i = 0; i < parent.ChildCount; i++)
            GetComponentsInChildrenAll(parent.GetChild(i), ref components);
    }
}
