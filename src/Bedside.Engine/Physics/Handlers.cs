namespace Bedside.Engine.Physics;

/// <summary>Told when a body starts to overlap a trigger this behaviour's object takes part in.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told after every later fixed step while the overlap lasts.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>Told when the overlap ends, also when either collider was switched off or destroyed while inside.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Told when the primary pointer (a mouse button 0 press or a new touch) goes down over a collider of this behaviour's object.</summary>
public interface IMouseDownHandler
{
    void OnMouseDown();
}

/// <summary>Told when the pointer that went down over this object's collider is released, wherever that happens.</summary>
public interface IMouseUpHandler
{
    void OnMouseUp();
}

/// <summary>Told when the pointer that went down over this object's collider is released over the same collider (a click).</summary>
public interface IMouseUpAsButtonHandler
{
    void OnMouseUpAsButton();
}
