/*
 * Gives the particle, system-screen and scene-cache steps empty bodies, so calling them draws and
 * changes nothing.
 */
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Rendering;

internal sealed partial class RaylibRenderer
{
    private void CollectParticles(Camera camera) { _ = camera; }
    private void DrawParticleItem(Component target) { _ = target; }
    private void DrawSystemScreens() { }
    private void ForgetSceneCaches() { }
}
