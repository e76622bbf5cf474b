/*
 * Guards the rules that the scene table's entries must keep, since the command line and the help
 * text depend on them.
 */
using Brindlewick.App;

namespace App.Tests;

/// <summary>The scene table: one record per scene, found by its name.</summary>
public sealed class SceneTableTests
{
    [Fact]
    public void EverySceneHasOneUniqueNameADescriptionAndABuilder()
    {
        Assert.Equal(AppScenes.All.Count, AppScenes.All.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.All(AppScenes.All, s =>
        {
            Assert.Matches("^[a-z][a-z0-9]*$", s.Name);
            Assert.False(string.IsNullOrWhiteSpace(s.Description));
            // The help prints name and description as one entry, so a line break would split it.
            Assert.DoesNotContain('\n', s.Description);
            Assert.NotNull(s.Build);
        });
        // The start-up scene must stay first in the table.
        Assert.Equal(AppScenes.Startup, AppScenes.All[0].Name);
        Assert.Same(AppScenes.All[1], AppScenes.Find(AppScenes.All[1].Name));
        // Lookup is case-sensitive, and an unknown name gives null.
        Assert.Null(AppScenes.Find("Main"));
    }

    [Fact]
    public void TheEditorAndTheTreeMenuRunInTheDesignerProject()
    {
        Assert.True(AppScenes.Find("heroeditor").UsesProject);
        Assert.True(AppScenes.Find("treemenu").UsesProject);
        Assert.False(AppScenes.Find("race").UsesProject);
        Assert.False(AppScenes.Find(AppScenes.Startup).UsesProject);
    }
}
