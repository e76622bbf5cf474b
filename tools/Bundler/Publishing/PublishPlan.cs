namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>The steps of one publish or roll-back in the order they run, and what the planning noticed.</summary>
public sealed class PublishPlan
{
    public List<PublishStep> Steps { get; } = new();

    /// <summary>Things the operator should know that do not stop the publish.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>Resource files already published with the right content.</summary>
    public int Unchanged { get; set; }

    public void Add(PublishStep step) => Steps.Add(step);
}
