using Platform.Effects;
using Platform.Headless;
using Platform.Rendering;

namespace Platform.Tests.Effects;

public sealed class ParticleSystemTests
{
    private static readonly Picture Spark = Picture.FromPixels("spark", 1, 1, [255, 255, 255, 255]);

    [Fact]
    public void A_burst_emits_in_its_start_colour_and_reports_stopped_once_the_last_particle_has_gone()
    {
        using var host = new HeadlessHost();
        var burst = host.Spawn("Burst").AddComponent(new ParticleSystem
        {
            Pictures = [Spark],
            Count = 12,
            StartColor = new Color(250, 40, 40),
            ShadeJitter = 0f,
            MaxLifetime = 1f,
        });

        Assert.Equal(12, burst.AliveCount);
        Assert.All(Sprites(host), c => Assert.Equal(new Color(250, 40, 40), c.Tint));
        Assert.False(burst.IsStopped);

        host.Advance(seconds: 1.05);

        Assert.True(burst.IsStopped);
        Assert.Empty(Sprites(host));
    }

    [Fact]
    public void Copies_of_a_playing_burst_fly_on_their_own()
    {
        using var host = new HeadlessHost();
        var template = host.Spawn("Burst");
        template.AddComponent(new ParticleSystem { Pictures = [Spark], Count = 8 });
        host.Advance(frames: 10);

        var copy = host.World.Instantiate(template, new System.Numerics.Vector3(3f, 0f, 0f));
        host.Advance(frames: 10);

        Assert.Equal(8, copy.GetRequiredComponent<ParticleSystem>().AliveCount);
        Assert.True(template.GetRequiredComponent<ParticleSystem>().AliveCount <= 8);
        Assert.Equal(8 + template.GetRequiredComponent<ParticleSystem>().AliveCount, Sprites(host).Count);
    }

    private static List<DrawCommand> Sprites(HeadlessHost host)
    {
        host.World.DrawList.Build();
        var sprites = new List<DrawCommand>();
        foreach (var command in host.World.DrawList.Commands)
        {
            if (command.Kind == DrawKind.Sprite)
            {
                sprites.Add(command);
            }
        }

        return sprites;
    }
}
