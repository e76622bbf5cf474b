namespace Engine.UI;

/// <summary>A layout controller that sizes its own object's rectangle.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
