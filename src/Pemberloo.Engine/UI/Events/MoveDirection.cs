namespace Pemberloo.Engine;

/// <summary>A direction of keyboard or gamepad navigation.</summary>
public enum MoveDirection { Left, Up, Right, Down, None }
