/*
 * Checks a ParticleSystem burst in a headless world: what it emits, when it reports stopped, and
 * that a copy runs apart from its template. The tests advance the host, then compare AliveCount
 * with the sprite commands that Sprites collects.
 */
using Platform.Effects;
using Platform.Headless;
using Platform.Rendering;
using Platform.Tests.Support;

namespace Platform.Tests.Effects;

public sealed class ParticleSystemTests : HeadlessTest
{
    private static readonly Picture Spark = Picture.FromPixels("spark", 1, 1, [255, 255, 255, 255]);

    [Fact]
    public void A_burst_emits_in_its_start_colour_and_reports_stopped_once_the_last_particle_has_gone()
    {
        // ShadeJitter is zero so that each tint can be compared exactly with StartColor.
        var burst = Host.Spawn("Burst").AddComponent(new ParticleSystem
        {
            Pictures = [Spark],
            Count = 12,
            StartColor = new Color(250, 40, 40),
            ShadeJitter = 0f,
            MaxLifetime = 1f,
        });

        Assert.Equal(12, burst.AliveCount);
        Assert.All(Sprites(), c => Assert.Equal(new Color(250, 40, 40), c.Tint));
        Assert.False(burst.IsStopped);

        // Just past the MaxLifetime of 1 second, so even the longest-lived particle has gone.
        Host.Advance(seconds: 1.05);

        Assert.True(burst.IsStopped);
        Assert.Empty(Sprites());
    }

    [Fact]
    public void Copies_of_a_playing_burst_fly_on_their_own()
    {
        var template = Host.Spawn("Burst");
        template.AddComponent(new ParticleSystem { Pictures = [Spark], Count = 8 });
        Host.Advance(frames: 10);

        var copy = Host.World.Instantiate(template, new System.Numerics.Vector3(3f, 0f, 0f));
        Host.Advance(frames: 10);

        Assert.Equal(8, copy.GetRequiredComponent<ParticleSystem>().AliveCount);
        // The template is ten frames older than its copy and may have lost particles, so only an
        // upper bound holds.
        Assert.True(template.GetRequiredComponent<ParticleSystem>().AliveCount <= 8);
        Assert.Equal(8 + template.GetRequiredComponent<ParticleSystem>().AliveCount, Sprites().Count);
    }

    private List<DrawCommand> Sprites()
    {
        // Built anew at each call, so that the commands show the world as it is now.
        Host.World.DrawList.Build();
        var sprites = new List<DrawCommand>();
        foreach (var command in Host.World.DrawList.Commands)
        {
            if (command.Kind == DrawKind.Sprite)
            {
                sprites.Add(command);
            }
        }

        return sprites;
    }
}
