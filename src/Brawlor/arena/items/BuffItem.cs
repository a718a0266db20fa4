/// <summary>A buff pick-up (super speed or spin): gives its buff to the collector.</summary>
public class BuffItem : BaseItem
{
    public int BuffID { get; set; }

    public override void OnRoleEnter(BaseRole role)
    {
        role.BuffControl?.AddBuff(BuffID, null);
        isDead = true;
    }
}
