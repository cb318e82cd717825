namespace Pemberloo.Game.Runner;

/// <summary>Turns its object slowly about the vertical axis (gems).</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 90f;

    protected override void Update() => transform.localRotation *= Mathf.FromEuler(0f, degreesPerSecond * Time.deltaTime, 0f);
}
