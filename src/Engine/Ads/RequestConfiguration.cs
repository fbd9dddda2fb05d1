/*
 * Carries the settings for ad requests, a builder that assembles them, and the adapter report that
 * MobileAds.Initialize passes to its callback.
 */
using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>
/// Unspecified is -1, so the enum's default value is False; the property and the builder below
/// therefore set Unspecified explicitly.
/// </summary>
public enum TagForChildDirectedTreatment { Unspecified = -1, False = 0, True = 1 }

/// <summary>Settings applied to every ad request: child-directed treatment and the test devices.</summary>
public sealed class RequestConfiguration
{
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatment.Unspecified;
    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();

    public sealed class Builder
    {
        TagForChildDirectedTreatment tag = TagForChildDirectedTreatment.Unspecified;
        List<string> testDevices = new();

        public Builder SetTagForChildDirectedTreatment(TagForChildDirectedTreatment value) { tag = value; return this; }
        /// <summary>
        /// Replaces any earlier list instead of adding to it; null gives an empty list.
        /// </summary>
        public Builder SetTestDeviceIds(IEnumerable<string> ids) { testDevices = new List<string>(ids ?? Array.Empty<string>()); return this; }
        /// <summary>
        /// Reusing the builder after this call leaves configurations already built unchanged.
        /// </summary>
        public RequestConfiguration Build() => new() { TagForChildDirectedTreatment = tag, TestDeviceIds = testDevices.ToArray() };
    }
}

/// <summary>What initialisation found for each mediation adapter (the house network has one).</summary>
public sealed class InitializationStatus
{
    public enum AdapterState { NotReady, Ready }

    public IReadOnlyDictionary<string, AdapterState> AdapterStates { get; init; } = new Dictionary<string, AdapterState>();
}
