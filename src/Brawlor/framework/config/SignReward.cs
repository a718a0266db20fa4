using System.Globalization;

namespace ExtensionX
{
    /// <summary>One item of a sign-in day: kind 1 = gold (count is the amount), 2 = skin, 3 = weapon (id).</summary>
    public readonly record struct SignReward(int kind, int id, int count)
    {
        public const int Gold = 1;
        public const int Skin = 2;
        public const int Weapon = 3;
    }

    public partial class SignConfig
    {
        /// <summary>The day's items in order. A number that does not parse counts as 0; empty items are skipped.</summary>
        public SignReward[] Rewards => ParseReward(_reward);

        public static SignReward[] ParseReward(string? reward)
        {
            if (string.IsNullOrWhiteSpace(reward)) return Array.Empty<SignReward>();
            var items = reward.Split(';');
            var list = new List<SignReward>(items.Length);
            foreach (var item in items)
            {
                if (item.Trim().Length == 0) continue;
                var p = item.Split(',');
                list.Add(new SignReward(Number(p, 0), Number(p, 1), Number(p, 2)));
            }
            return list.ToArray();
        }

        private static int Number(string[] parts, int i)
            => i < parts.Length && int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
