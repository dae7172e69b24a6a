namespace Vitrine.Engine.UI;

// The pointer notifications. A notification goes to the topmost raycast-target graphic under the pointer, or the
// nearest object above it with a component that takes it; every enabled component of that object that takes it
// is called.

/// <summary>A press began on this object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent data); }

/// <summary>The press that began on this object ended (wherever the pointer is now).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent data); }

/// <summary>Pressed and released on this object, without a drag taking the press over.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent data); }

/// <summary>A press on this object has moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent data); }

/// <summary>The pointer moved during a drag; <see cref="PointerEvent.PressPosition"/> and <see cref="PointerEvent.Position"/> say from where to where.</summary>
public interface IDragHandler { void OnDrag(PointerEvent data); }

/// <summary>The drag ended with the pointer's release.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEvent data); }
