public partial class BaseRole
{
    public BuffControl? buffControl;

    public BuffControl? BuffControl => buffControl;

    private void InitBuffs()
    {
        buffControl = Util.AddMissingComponent<BuffControl>(gameObject);
        buffControl.Init(this);
    }

    /// <summary>
    /// Does nothing until InitBuffs has run, because buffControl is still null before that.
    /// </summary>
    private void ClearBuffs() => buffControl?.Clear();
}
