namespace Vesk.BaseBehaviour.component;

/// <summary>A behaviour that belongs to a parent behaviour set in the scene.</summary>
public abstract class BaseComponent : BaseBehaviour
{
    public BaseBehaviour? Parent;
}
