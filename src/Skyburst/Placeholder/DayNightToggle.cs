/*
 * Turns each frame's input into changes on the sky and lights that PlaceholderScene assigns right
 * after adding the component. OnStart and the N key both go through Apply, so the sun's strength
 * follows the sky's Night flag from the start. The flash clock runs by day as well; night only
 * decides whether the light shows. Clicks go to Pick, which changes nothing in the scene and only
 * logs.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Placeholder;

/// <summary>N switches day and night; at night a short point-light flash lights the ground every few seconds; a click names the primitive under the pointer.</summary>
internal sealed class DayNightToggle : Component
{
    public SkySettings? Sky;
    public Light? Sun;
    public Light? Flash;
    public float FlashEvery = 2.5f;
    public float FlashLength = 0.4f;
    public float FlashIntensity = 6f;
    public List<PickTarget> Pickable = new();
    private float _flashClock;

    protected override void OnStart()
    {
        Apply();
        World.Log.Info($"Placeholder scene ready: {Pickable.Count} primitives");
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.N) && Sky != null)
        {
            Sky.Night = !Sky.Night;
            Apply();
            World.Log.Info(Sky.Night ? "Night" : "Day");
        }
        if (input.GetMouseButtonDown(MouseButton.Left)) Pick(input.PointerPosition);
        if (Flash != null && Sky != null)
        {
            _flashClock += World.Time.DeltaTime;
            if (_flashClock >= FlashEvery)
            {
                // Subtracting the period rather than zeroing the clock carries the overshoot into
                // the next round, so the flashes keep their average pace.
                _flashClock -= FlashEvery;
                var p = new Vector3(World.Random.Range(-6f, 6f), World.Random.Range(6f, 10f), World.Random.Range(-6f, 6f));
                Flash.Transform.Position = p;
            }
            // With the defaults, 0.1 s into a round k is 0.75 and the intensity 4.5; from 0.4 s on
            // k is not positive and the light's object stays inactive until the next round.
            float k = 1f - _flashClock / FlashLength;
            Flash.Owner.SetActive(Sky.Night && k > 0f);
            Flash.Intensity = FlashIntensity * Math.Max(k, 0f);
        }
    }

    private void Apply()
    {
        if (Sky == null || Sun == null) return;
        Sun.Intensity = Sky.Night ? 0.08f : 1f;
    }

    private void Pick(Vector2 screen)
    {
        var camera = Camera.GetMain(World);
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screen);
        SceneObject? best = null;
        float bestT = float.MaxValue;
        foreach (var target in Pickable)
        {
            var o = target.Object;
            float r = target.Radius;
            if (o == null) continue;
            var oc = o.Transform.Position - ray.Origin;
            // Distance along the ray to its closest point to the target's centre, given a
            // unit-length direction; zero or less means the target is not ahead, and the smallest
            // value among hits wins.
            float t = Vector3.Dot(oc, ray.Direction);
            if (t <= 0 || (oc - ray.Direction * t).LengthSquared() > r * r || t >= bestT) continue;
            bestT = t;
            best = o;
        }
        if (best != null) World.Log.Info($"Picked {best.Name}");
    }
}
