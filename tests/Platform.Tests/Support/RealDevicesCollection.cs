namespace Platform.Tests.Support;

/// <summary>Tests that open a raylib window or sound device: one at a time, as raylib allows.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealDevicesCollection
{
    public const string Name = "Real devices";
}
