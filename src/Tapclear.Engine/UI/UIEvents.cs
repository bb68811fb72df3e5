using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Receives press down (true) and press up (false) on its object's touch box.</summary>
public interface IPressHandler { void OnPress(bool isPressed); }

/// <summary>Receives a click: press and release on the same touch box without a drag.</summary>
public interface IClickHandler { void OnClick(); }

/// <summary>Receives drag movement (units, y up) while the press that began on its object moves.</summary>
public interface IDragHandler { void OnDrag(Vector2 delta); }

public interface IDragStartHandler { void OnDragStart(); }

public interface IDragEndHandler { void OnDragEnd(); }

/// <summary>Receives a scroll-wheel delta while the pointer is over its object.</summary>
public interface IScrollHandler { void OnScroll(float delta); }

/// <summary>Told when its object becomes (true) or stops being (false) the selected object.</summary>
public interface ISelectHandler { void OnSelect(bool selected); }
