/*
 * Runs LayerRules over the compiled game and over its source text, and fails with a list of each
 * reference that points to a higher layer. The compiled check walks types through WrongWay and
 * References; the source check matches names in the .cs files against Constants, because a
 * constant leaves no trace in the IL. Both are also run on planted samples, so a check that stops
 * finding anything fails too.
 */
namespace Game.Tests.Layers;

public sealed class LayerTests
{
    [Fact]
    public void No_type_of_the_game_refers_to_a_layer_above_its_own()
    {
        var wrong = LayerRules.WrongWay(typeof(GameApp).Assembly.GetTypes());
        Assert.True(wrong.Count == 0, "Wrong-way references:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void A_planted_wrong_way_use_is_found()
    {
        // Each expected name needs its own route through References: MainNoMap is the declaring
        // type of a member read in a body, TakeRule a type token, MenuSocial only a generic
        // argument, end_screen only an attribute argument.
        var planted = typeof(Game.Foundation.PlantedForLayerTest.Planted);
        var wrong = LayerRules.WrongWay(new[] { planted });
        Assert.Contains(wrong, w => w.Contains("-> Game.Metagame.MainMenu.MainNoMap"));
        Assert.Contains(wrong, w => w.Contains("-> Game.LevelPlay.Rules.TakeRule"));
        Assert.Contains(wrong, w => w.Contains("-> Game.Metagame.MainMenu.MenuSocial"));
        Assert.Contains(wrong, w => w.Contains("-> Game.LevelPlay.Ending.end_screen"));
    }

    [Theory]
    [InlineData(typeof(Game.Foundation.Data.DataManager), 0)]
    [InlineData(typeof(Game.Services.Ads.MultiAdsController), 1)]
    [InlineData(typeof(Game.LevelPlay.deck), 2)]
    [InlineData(typeof(Game.Metagame.MainMenu.MainNoMap), 3)]
    [InlineData(typeof(GameApp), LayerRules.CompositionRoot)]
    public void Each_namespace_has_its_layer(Type type, int rank) => Assert.Equal(rank, LayerRules.RankOf(type));

    /// <summary>
    /// Both namespaces have rank 0, so WrongWay cannot see this dependency and the namespaces are
    /// compared directly.
    /// </summary>
    [Fact]
    public void The_record_and_save_do_not_reach_into_the_ui_kit()
    {
        var wrong = typeof(GameApp).Assembly.GetTypes()
            .Where(t => t.Namespace == "Game.Foundation.Data")
            .SelectMany(t => LayerRules.References(t).Where(u => u.Namespace == "Game.Foundation.Ui").Select(u => $"{t.FullName} -> {u.FullName}"))
            .Distinct().ToList();
        Assert.True(wrong.Count == 0, "Foundation.Data uses Foundation.Ui:\n" + string.Join("\n", wrong));
    }

    static readonly Dictionary<string, List<(int Rank, HashSet<string> Members)>> Constants =
        LayerRules.ConstantsByType(typeof(GameApp).Assembly.GetTypes());

    static string SourceRoot()
    {
        // Climbs from the test binaries to the folder holding the solution file; dir becomes null
        // once the file system root is passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Solitaire.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "game");
    }

    [Fact]
    public void No_source_file_names_a_constant_or_enum_value_of_a_higher_layer()
    {
        var root = SourceRoot();
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") &&
                        !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToList();
        // With no files the check below would pass without having read anything.
        Assert.True(files.Count > 100, "the game's sources were not found under " + root);
        var wrong = files.SelectMany(f => LayerRules.SourceWrongWay(Path.GetRelativePath(root, f), File.ReadAllText(f), Constants)).ToList();
        Assert.True(wrong.Count == 0, "Constants of a higher layer:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// The second case works because MemberUse only looks ahead at the second name: after
    /// IAPDialog.IapReward it can still match IapReward.IapUndo. The fourth is blanked by NotCode,
    /// and the fifth has rank 9, above every layer.
    /// </summary>
    [Theory]
    [InlineData("namespace Game.Services.Social;\nstatic class S { static string M() => FactoriesScene.Name; }", "FactoriesScene.Name (layer 3)")]
    [InlineData("namespace Game.Foundation.Data;\nstatic class S {\n  static object M() => IAPDialog.IapReward.IapUndo; }", "IapReward.IapUndo (layer 1)")]
    [InlineData("namespace Game.LevelPlay;\nstatic class S { static int M() => GameScenes.AreaCount; }", null)]
    [InlineData("namespace Game.Services;\n// FactoriesScene.Name in a comment\nstatic class S { static string M() => \"MainScene.Name\"; }", null)]
    [InlineData("namespace Game;\nstatic class S { static string M() => FactoriesScene.Name; }", null)]
    public void The_source_check_finds_a_higher_layer_s_constant_in_code_only(string source, string? expected)
    {
        var found = LayerRules.SourceWrongWay("planted.cs", source, Constants);
        if (expected == null) Assert.Empty(found);
        else Assert.Contains(found, f => f.EndsWith(expected, StringComparison.Ordinal));
    }
}
