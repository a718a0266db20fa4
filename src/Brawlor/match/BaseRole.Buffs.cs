public partial class BaseRole
{
    private void InitBuffs() { }

    private void ClearBuffs() { }
}
