namespace Vitrine.Engine.UI;

/// <summary>A component that places its object's child rectangles; the layout pass arranges it before placing them.</summary>
public interface ILayoutGroup
{
    bool Enabled { get; }

    /// <summary>Places the children now.</summary>
    void Arrange();
}
