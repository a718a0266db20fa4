/// <summary>
/// The name of a panel for code below the panels, which cannot name the panel's class: the class name,
/// under which content registers the template ("UI/" + name).
/// </summary>
public readonly record struct PanelName(string Value)
{
    public override string ToString() => Value;
}
