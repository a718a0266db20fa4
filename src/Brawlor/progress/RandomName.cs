/// <summary>Picks distinct display names from a fixed list.</summary>
public class RandomName : Singleton<RandomName>
{
    // Five names occur twice on purpose: the list is the designers' and draws are by position.
    private static readonly string[] Names =
    {
        "Nancy", "Hedda", "Basil", "Yedda", "Flora", "Joyce", "Corey", "Alice", "Grace", "Colin", "Yedda", "Nelly", "Mandy",
        "Elsie", "Sandy", "Sally", "Simon", "Mandy", "Sandy", "BenI", "Judith", "Mandel", "JoFox", "Wallis", "Jerome", "Marico",
        "Denise", "Ingrid", "Lilith", "Edison", "Hilary", "Daphne", "Martha", "Harlan", "Stacey", "Robert", "Maggie", "Hunter",
        "Abraham", "JayLew", "UlaTed", "Darnell", "FayBen", "BertI", "Bernard", "JoWatt", "MaxJoe", "UlaJob", "IrmaI", "Godfery",
        "Ophelia", "JimGus", "FayLaw", "DawnI", "Shirley", "NatRob", "LeeLee", "Heloise", "KentI", "Bernard", "Deborah", "AnnRoy",
        "Winfred", "AsaSam", "MagKit", "IanMax", "OtisI", "Tabitha", "AmyAly", "Clement", "Winfred", "JoElla", "Lindsay", "EdDick",
        "Natalie", "VicJob", "JoGray", "IvyVan", "Maurice", "Michell", "Bridget", "TedEve", "Jessica", "Zenobia", "Tiffany",
        "LeeEva", "LesLaw", "Pandora", "DonJim", "EdHume", "Herbert", "NoelRoy", "GregGuy", "EveFast", "TomNick", "JayRuth",
        "Jennifer", "AmyPenn", "GaryGus", "InaLucy", "Roderick", "KayMond", "ZeroEve",
    };

    public static int DistinctCount { get; } = Names.Distinct().Count();
    public static IReadOnlyList<string> All => Names;

    /// <summary>
    /// <paramref name="num"/> distinct names. Asking for more names than the list holds distinct ones
    /// would never finish, so the count is capped there.
    /// </summary>
    public List<string> GetRandomName(int num)
    {
        num = Math.Clamp(num, 0, DistinctCount);
        var result = new List<string>(num);
        var taken = new HashSet<string>();
        while (result.Count < num)
        {
            int start = GameRandom.Range(0, Names.Length);
            for (int i = start; i < Names.Length; i++)
            {
                if (taken.Add(Names[i]))
                {
                    result.Add(Names[i]);
                    break;
                }
            }
        }
        return result;
    }
}
