/*
 * Checks that text layout finds real glyphs for a sample line in each listed language, and that
 * Han characters take the shapes of the region asked for. Both tests call TextLayout.Build with
 * wrapping off and unlimited bounds, so the runs come from changes of script, direction or font
 * and not from line breaks. They then look up the face of a run through FontLibrary to judge or
 * report which font was chosen.
 */
namespace Brawlor.Engine.Tests.Widgets;

public class ScriptCoverageTests
{
    // One line in each script the game ships a language in (the UI gallery shows the same lines).
    private static readonly (string code, string line)[] Lines =
    {
        ("AR", "مرحبا بك في الساحة! هل أنت مستعد للقتال؟"),
        ("ZH_TW", "歡迎來到競技場！準備好戰鬥了嗎？"),
        ("ZH_CN", "欢迎来到竞技场！准备好战斗了吗？"),
        ("EN", "Welcome to the arena! Ready to fight?"),
        ("FR", "Bienvenue dans l'arène ! Prêt à combattre ?"),
        ("DE", "Willkommen in der Arena! Bereit zum Kampf?"),
        ("IT", "Benvenuto nell'arena! Pronto a combattere?"),
        ("JA", "アリーナへようこそ！戦う準備はできた？"),
        ("KO", "경기장에 오신 것을 환영합니다! 싸울 준비 됐나요?"),
        ("PT_BR", "Bem-vindo à arena! Pronto para lutar?"),
        ("RU", "Добро пожаловать на арену! Готов к бою?"),
        ("ES", "¡Bienvenido a la arena! ¿Listo para luchar?"),
        ("TH", "ยินดีต้อนรับสู่สนามประลอง! พร้อมต่อสู้หรือยัง?"),
        ("TR", "Arenaya hoş geldin! Savaşmaya hazır mısın?"),
        ("VN", "Chào mừng đến đấu trường! Sẵn sàng chiến đấu chưa?"),
    };

    public static IEnumerable<object[]> Languages() => Lines.Select(l => new object[] { l.code, l.line });

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageHasAFontForEveryCharacter(string code, string line)
    {
        var l = TextLayout.Build(line, 40, FontStyle.Normal, 0f, false, float.PositiveInfinity, float.PositiveInfinity, 1f);
        Assert.NotEmpty(l.Runs);
        // Glyph 0 is what a font returns for a character it lacks, so a single 0 means the chosen
        // face does not cover its run.
        foreach (var r in l.Runs)
            Assert.True(Array.IndexOf(r.Glyphs, (ushort)0) < 0, $"{code}: no glyph for part of \"{line.Substring(r.TextStart, r.TextLength)}\" in {FontLibrary.Face(r.Face).Family}");
        // This works both ways: the Arabic line needs at least one right-to-left run, and the
        // other lines must have none.
        Assert.Equal(code == "AR", l.Runs.Any(r => r.Rtl));
    }

    [Theory]
    [InlineData(HanVariant.Simplified, "SC")]
    [InlineData(HanVariant.Traditional, "TC")]
    [InlineData(HanVariant.Japanese, "JP")]
    [InlineData(HanVariant.Korean, "KR")]
    public void ChineseCharactersTakeTheFormsOfTheChosenRegion(HanVariant han, string family)
    {
        // The same two characters go in for each region, so only the font may differ.
        // Assert.Single also requires one face to cover both, since a fallback for one of them
        // would split the run.
        var l = TextLayout.Build("戰鬥", 40, FontStyle.Normal, 0f, false, float.PositiveInfinity, float.PositiveInfinity, 1f, han);
        Assert.EndsWith(family, FontLibrary.Face(Assert.Single(l.Runs).Face).Family);
    }
}
