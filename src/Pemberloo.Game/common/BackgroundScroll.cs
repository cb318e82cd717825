namespace Pemberloo.Game.Common;

/// <summary>Scrolls the texture of <see cref="pattern"/> by (<see cref="offsetX"/>, <see cref="offsetY"/>) texture sizes per second.</summary>
public sealed class BackgroundScroll : Behaviour
{
    public RawImage? pattern;
    public float offsetX;
    public float offsetY;

    protected override void Update()
    {
        if (pattern is null) return;
        var dt = Time.deltaTime;
        var uv = pattern.uvRect;
        uv.x += offsetX * dt;
        uv.y += offsetY * dt;
        pattern.uvRect = uv;
    }
}
