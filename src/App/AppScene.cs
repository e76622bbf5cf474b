using Engine.Objects;

namespace Brindlewick.App;

/// <summary>
/// One scene of the executable: the name that starts it (<c>brindlewick NAME</c>), a one-line description for
/// <c>--help</c>, and the builder that fills the scene (given the run's options) when it is loaded.
/// </summary>
public sealed record AppScene(string Name, string Description, Action<Scene, AppOptions> Build);
