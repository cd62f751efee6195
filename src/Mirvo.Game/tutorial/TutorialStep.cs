namespace Mirvo.Game.Tutorial;

/// <summary>One tutorial step as its file describes it: the trigger, and what its popup says.</summary>
public sealed class TutorialStep
{
    public readonly TutorialTrigger trigger;
    public readonly string title;
    public readonly string text;
    public readonly ControlsPicture picture;
    /// <summary>The file it was read from, for log lines.</summary>
    public readonly string file;
    /// <summary>Names of the prerequisites as written; resolved into <see cref="TutorialTrigger.prerequisites"/> once all files are read.</summary>
    internal readonly string[] prerequisiteNames;

    public TutorialStep(TutorialTrigger trigger, string title, string text, ControlsPicture picture = ControlsPicture.None, string file = "", string[]? prerequisiteNames = null)
    {
        this.trigger = trigger;
        this.title = title;
        this.text = text;
        this.picture = picture;
        this.file = file;
        this.prerequisiteNames = prerequisiteNames ?? Array.Empty<string>();
    }

    public string name => trigger.name;
}
