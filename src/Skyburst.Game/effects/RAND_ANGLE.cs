namespace Skyburst.Game.Effects;

/// <summary>Tilts and turns its object at random once, keeping the object's child 0 upright; does nothing per frame.</summary>
internal sealed class RAND_ANGLE : EffectBehaviour
{
    public float randoma_xz = 4f;
    public float randoma_y = 30f;
    private float anglex;
    private float angley;
    private float anglez;

    protected override void OnStart()
    {
        (anglex, angley, anglez) = TiltAtRandom(randoma_xz, randoma_y, randoma_xz, levelStand: true);
    }
}
