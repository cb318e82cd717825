using Pemberloo.Engine;

namespace Pemberloo.Desktop.Rendering;

internal sealed partial class RaylibRenderer
{
    private void CollectParticles(Camera camera) { _ = camera; }
    private void DrawParticleItem(Component target) { _ = target; }
    private void DrawWorldCanvases(Camera camera, int vx, int vy, int vw, int vh) { _ = camera; _ = vx + vy + vw + vh; }
    private void DrawScreenCanvases() { }
    private void DrawSystemScreens() { }
    private void ForgetSceneCaches() { }
    public void InstallTextMeasurer() { }
}
