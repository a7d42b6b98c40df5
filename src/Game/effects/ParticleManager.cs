using Game.App;
using Platform;
using Platform.Effects;
using Platform.Messaging;
using Platform.Rendering;

namespace Game.Effects;

/// <summary>Sets off a pooled burst of particles wherever an "OnParticle" message points.</summary>
public sealed class ParticleManager : Component
{
    /// <summary>The burst template: a particle system that plays once, and a <see cref="RecycleGameObject"/>.</summary>
    public required GameObject prefabs { get; init; }

    public Color particlecolor { get; init; } = new(255, 200, 40);

    public void OnParticle(BusMessage rMessage)
    {
        if (prefabs.GetComponent<ParticleSystem>() is { } template)
        {
            var (r, g, b, a) = particlecolor.ToFloats();
            template.StartColor = Color.FromFloats(r, g, b, a);
        }

        GameObjectUtil.Instantiate(prefabs, rMessage.PointData);
    }

    protected override void OnAdded() => Bus.subscribe(GameMessages.OnParticle, OnParticle);

    protected override void OnDisable()
    {
        Bus.unsubscribe(GameMessages.OnParticle, OnParticle);
        GameObjectUtil.clearAll();
    }
}
