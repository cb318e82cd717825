using Pemberloo.Game.Content;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform;

namespace Pemberloo.Game.Launch;

/// <summary>What the executable's options ask of the game.</summary>
public sealed record GameLaunchOptions
{
    /// <summary>The scene to open first (none: build index 0).</summary>
    public string? Scene { get; init; }

    /// <summary>Stage index for a course started directly with --scene GameScene.</summary>
    public int? Stage { get; init; }

    /// <summary>A scripted player that acts through the real input.</summary>
    public bool Autoplay { get; init; }

    public int Seed { get; init; } = 1;

    public bool Offline { get; init; }

    /// <summary>Settings handed to the simulated ads network, e.g. "fill=0.9,latency=0.8,fail=none".</summary>
    public string? AdsSettings { get; init; }

    /// <summary>
    /// Settings handed to the simulated consent service, e.g. "geography=eea" (the executable always
    /// gives the region). None: a region without consent rules, so rigs that start the game meet no form.
    /// </summary>
    public string? ConsentSettings { get; init; }
}
