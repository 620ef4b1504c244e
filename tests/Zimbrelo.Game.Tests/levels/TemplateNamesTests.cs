/*
 * Checks what StreetBuilder.Build leaves in the scene besides its spawner: uniquely named
 * templates, and plain scenery blocks behind the start. Each test enters its own fixture first,
 * because the build and GameObject.Find need a current host.
 */
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

public sealed class TemplateNamesTests
{
    [Fact]
    public void Every_template_has_a_name_of_its_own()
    {
        // The merged meshes are shared between scene loads by the template's place and name.
        using var f = new StreetFixture();
        // Two parents above a block template is the root of the groups, which the name check
        // confirms.
        var templates = StreetBuilder.Build().threeLaneScenarioBlockPrefabs[0].transform.parent!.parent!;
        Assert.Equal(StreetBuilder.TemplatesName, templates.name);
        foreach (var group in new[] { "Pools", "Blocks" })
        {
            var names = templates.Find(group)!.Cast<Transform>().Select(t => t.name).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
        }
    }

    [Fact]
    public void The_city_goes_on_behind_the_start_without_layouts()
    {
        using var f = new StreetFixture(state: 1);
        StreetBuilder.Build();
        var behind = GameObject.Find("StreetBehind")!.transform.Cast<Transform>().ToArray();
        Assert.Equal(StreetBuilder.LeadInBlocks, behind.Length);
        Assert.All(behind, b => Assert.Null(b.GetComponent<ScenarioBlock>()));
        // With n lead-in blocks, the farthest stands n block lengths before zero.
        Assert.Equal(-StreetBuilder.LeadInBlocks * StreetMeasures.BlockLength, behind.Min(b => b.position.Z));
    }

}
