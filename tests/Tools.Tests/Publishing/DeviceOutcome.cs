using Brindlewick.Tools.Bundler.Publishing;

namespace Tools.Tests.Publishing;

/// <summary>A device's update against a published folder: it installs one whole version, retries later, or would break.</summary>
internal sealed record DeviceOutcome(string Kind, int Version, string Reason, ResourceList List)
{
    public static DeviceOutcome Installs(int version, ResourceList list) => new("installs", version, null, list);

    public static DeviceOutcome Retry(string reason) => new("retries", 0, reason, null);

    public static DeviceOutcome Broken(string reason) => new("broken", 0, reason, null);

    public override string ToString() => Kind == "installs" ? $"installs {Version}" : $"{Kind}: {Reason}";
}
