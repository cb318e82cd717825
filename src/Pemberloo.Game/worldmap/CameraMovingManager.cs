namespace Pemberloo.Game.WorldMap;

/// <summary>Switches between the free and the focus virtual camera and sets the focus camera's target.</summary>
public sealed class CameraMovingManager : Behaviour
{
    public static CameraMovingManager? instance;

    public VirtualCamera? mainVCam;
    public VirtualCamera? focusVCam;

    protected override void Awake()
    {
        if (!instance) instance = this;
        else Destroy(gameObject);
    }

    public void SetFocusMode(bool _isFocus)
    {
        if (mainVCam is not null) mainVCam.Priority = _isFocus ? 0 : 10;
        if (focusVCam is not null) focusVCam.Priority = _isFocus ? 10 : 0;
    }

    public void SetFocusTarget(Transform target)
    {
        if (focusVCam is not null) focusVCam.Follow = target;
    }
}
