/*
 * Checks that Nothanks hides its button each time the panel opens and shows it two seconds later
 * in real time, even with the game stopped.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Rewards;

namespace Pemberloo.Game.Tests.Rewards;

public class NothanksTests
{
    [Fact]
    public void ThePanelsNoThanksButtonAppearsTwoRealSecondsAfterEachOpening()
    {
        using var host = new EngineHost();
        var panel = new GameObject("RewardPanel");
        // Inactive while it is put together, so the component has its button before it is first
        // enabled.
        panel.SetActive(false);
        var delay = panel.AddComponent<Nothanks>();
        delay.NothanksBtn = new GameObject("NoThanks");
        delay.NothanksBtn.transform.SetParent(panel.transform, false);
        Time.timeScale = 0f;
        // The second round proves that the delay starts again on reopening and that the button
        // left visible is hidden once more.
        for (var opening = 0; opening < 2; opening++)
        {
            panel.SetActive(true);
            Assert.False(delay.NothanksBtn.activeSelf);
            host.StepSeconds(1.9f);
            Assert.False(delay.NothanksBtn.activeSelf);
            host.StepSeconds(0.2f);
            Assert.True(delay.NothanksBtn.activeSelf);
            panel.SetActive(false);
        }
    }
}
