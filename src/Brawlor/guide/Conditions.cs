using ExtensionX;

namespace GameGuide
{
    /// <summary>Succeeds while every panel of <see cref="showList"/> is shown and none of <see cref="exclude"/> is.</summary>
    public class PanelOpenCondition : ConditionalTask
    {
        public List<string> exclude = new();
        public List<string> showList = new();
        public List<string> showsPanel = new();

        public override TaskStatus OnUpdate()
        {
            showsPanel ??= new List<string>();
            showsPanel.Clear();
            // Asking must not create a panel manager: none means nothing is shown.
            if (UIManager.HasInstance) UIManager.Instance.GetCurrentShowPanel(showsPanel);
            if (exclude != null)
                for (int i = 0; i < showsPanel.Count; i++)
                    if (exclude.Contains(showsPanel[i])) return TaskStatus.Failure;
            if (showList != null)
                for (int i = 0; i < showList.Count; i++)
                    if (!showsPanel.Contains(showList[i])) return TaskStatus.Failure;
            return TaskStatus.Success;
        }
    }

    /// <summary>
    /// Succeeds when the player has at least <see cref="gold"/>, or with <see cref="firstSpeedPrice"/> the price
    /// of the first speed upgrade as the attribute table has it (a number copied into the tree would go stale).
    /// </summary>
    public class GoldCondition : ConditionalTask
    {
        public int gold;
        public bool firstSpeedPrice;

        public int Needed => firstSpeedPrice ? GameDataHelp.Instance.GetMoveSpeedAtt(1).gold : gold;

        public override TaskStatus OnUpdate() => PlayerData.Instance.GetGold() >= Needed ? TaskStatus.Success : TaskStatus.Failure;
    }
}
