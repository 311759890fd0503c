using Reedwater.Engine.Core;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>Switches the pause menu's three pages: tasks, settings and milestones. The menu opens on the tasks.</summary>
public sealed class PauseMenuHandler : Behaviour
{
    public SceneObject settings = null!;
    public SceneObject milestones = null!;
    public SceneObject tasks = null!;

    /// <summary>The tab buttons, in the pages' order; the one of the page shown is lit. Optional.</summary>
    public Button? settingsTab;
    public Button? milestonesTab;
    public Button? tasksTab;

    public void SettingClick() => Show(settings);

    public void MilestoneClick() => Show(milestones);

    public void TaskClick() => Show(tasks);

    protected override void Start()
    {
        settings.SetActive(false);
        milestones.SetActive(false);
        tasks.SetActive(true);
        Light();
    }

    private void Show(SceneObject page)
    {
        settings.SetActive(page == settings);
        milestones.SetActive(page == milestones);
        tasks.SetActive(page == tasks);
        Light();
    }

    private void Light()
    {
        Light(settingsTab, settings.ActiveSelf);
        Light(milestonesTab, milestones.ActiveSelf);
        Light(tasksTab, tasks.ActiveSelf);
    }

    private static void Light(Button? tab, bool shown)
    {
        if (tab is not null)
        {
            tab.Color = shown ? MenuKit.Warm : MenuKit.Quiet.WithAlpha(0.75f);
        }
    }
}
