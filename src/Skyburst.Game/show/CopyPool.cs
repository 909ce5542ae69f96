using Skyburst.Engine.Scene;

namespace Skyburst.Game.Show;

/// <summary>Copies of one template kept under a parent, grown or cut to the number needed; the copies are reused in order.</summary>
internal static class CopyPool
{
    /// <summary>Makes <paramref name="copies"/> hold exactly <paramref name="count"/> copies of <paramref name="template"/> under <paramref name="parent"/>; <paramref name="made"/> is told of each new one.</summary>
    public static void Resize<T>(World world, List<T> copies, int count, T template, Transform parent, Action<T>? made = null) where T : Component
    {
        while (copies.Count > count)
        {
            world.Destroy(copies[^1].Owner);
            copies.RemoveAt(copies.Count - 1);
        }
        while (copies.Count < count)
        {
            var copy = world.Copy(template, parent);
            made?.Invoke(copy);
            copies.Add(copy);
        }
    }
}
