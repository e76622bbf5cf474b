using Engine.Objects;

namespace Brindlewick.App;

/// <summary>
/// One scene of the executable: the name that starts it (<c>brindlewick NAME</c>), a one-line description for
/// <c>--help</c>, and the builder that fills the scene (given the run's options) when it is loaded. A scene may ask
/// for a window size of its own (used when --size is not given) and for the designer project as its working
/// directory (the development workspace unless --project names one).
/// </summary>
public sealed record AppScene(string Name, string Description, Action<Scene, AppOptions> Build,
    (int Width, int Height)? WindowSize = null, bool UsesProject = false);
