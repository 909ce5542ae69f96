using System.Collections.Concurrent;
using System.Reflection;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Platform;

/// <summary>
/// The engine's side of the host seam: the current host activity, and the host's messages to scene objects, queued
/// from any thread and delivered on the main thread at the start of the next frame.
/// </summary>
public sealed class HostBridge : EngineSystem
{
    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> _messages = new();

    public HostBridge(IHostActivity? activity = null) => Activity = activity ?? NoHostActivity.Shared;

    public IHostActivity Activity { get; set; }

    /// <summary>The world's bridge, or null when none is installed.</summary>
    public static HostBridge? Of(World world) => world.GetSystem<HostBridge>();

    /// <summary>Queues a message for the active object named <paramref name="target"/>; safe from any thread.</summary>
    public void SendMessage(string target, string method, string argument) => _messages.Enqueue((target, method, argument));

    public override void BeginFrame(World world) => Deliver(world);

    /// <summary>Calls the named public method (with the text, or without argument) on every component of the target.</summary>
    public void Deliver(World world)
    {
        while (_messages.TryDequeue(out var m))
        {
            var target = world.Find(m.Target);
            if (target is null)
            {
                world.Log.Warning($"host message {m.Method} for missing object '{m.Target}'");
                continue;
            }
            foreach (var c in target.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                var type = c.GetType();
                var withText = type.GetMethod(m.Method, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
                if (withText is not null) { withText.Invoke(c, [m.Argument]); continue; }
                type.GetMethod(m.Method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.Invoke(c, null);
            }
        }
    }
}
