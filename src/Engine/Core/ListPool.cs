namespace Spellstroke.Engine.Core;

/// <summary>Reusable scratch lists (per thread); a nested walk rents its own and hands it back cleared.</summary>
public static class ListPool
{
    public static List<T> Rent<T>()
    {
        var free = Free<T>.Lists ??= new Stack<List<T>>();
        return free.Count > 0 ? free.Pop() : new List<T>();
    }

    public static void Return<T>(List<T> list)
    {
        list.Clear();
        (Free<T>.Lists ??= new Stack<List<T>>()).Push(list);
    }

    private static class Free<T>
    {
        [ThreadStatic] internal static Stack<List<T>>? Lists;
    }
}
