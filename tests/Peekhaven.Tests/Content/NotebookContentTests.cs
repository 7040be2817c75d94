/*
 * Checks that the notebook content generated for each non-tutorial map agrees with that map. The
 * shared MapContent fixture supplies maps and the catalogue; the Notebooks iterator loads each
 * level's notebook template and yields it beside the level, and the tests walk those triples. The
 * first test covers loading and the page-turn animations, the second the match between categories
 * and pages, the third the marks for single targets. Page and target checks work by index, so the
 * order of pages and of map.targets is part of what is tested.
 */
using Peekhaven.Engine;
using Peekhaven.Notebooks;
using Peekhaven.Play;

namespace Peekhaven.Tests.Content;

/// <summary>The generated notebooks against the maps they belong to.</summary>
public sealed class NotebookContentTests : IClassFixture<MapContent>
{
    private readonly MapContent _c;

    public NotebookContentTests(MapContent content) => _c = content;

    /// <summary>
    /// Lazy iterator: the log capture stays open while the caller enumerates, and errors is filled
    /// only after the last level has been yielded. A caller that stops early, or reads errors
    /// before finishing, sees none of the logged messages.
    /// </summary>
    private IEnumerable<(LevelData Entry, Level Map, CategoryMenu Menu)> Notebooks(List<string> errors)
    {
        using var log = Log.Capture();
        foreach (var (entry, map) in _c.Maps.Where(m => !m.Entry.tutorial))
        {
            var level = map.root.GetComponent<Level>()!;
            var template = Resources.Load<Template>(entry.categoryNotebookPath.path);
            Assert.True(template != null, $"{entry.identifier}: no notebook at \"{entry.categoryNotebookPath.path}\"");
            yield return (entry, level, template!.root.GetComponent<CategoryMenu>()!);
        }

        errors.AddRange(log.Errors.Concat(log.Warnings));
    }

    [Fact]
    public void Every_story_level_has_a_notebook_that_loads_without_complaint()
    {
        var errors = new List<string>();
        // ToList drives the iterator to its end, which is what makes the Assert.Empty(errors)
        // further down meaningful.
        var all = Notebooks(errors).ToList();
        Assert.Equal(_c.Maps.Count(m => !m.Entry.tutorial), all.Count);
        foreach (var (entry, _, menu) in all)
        {
            Assert.NotNull(menu);
            Assert.Equal(entry.identifier, menu.categoryNotebook!.levelIdentifier);
            Assert.NotNull(menu.categoryNotebook.pageTurnAnimation?.skeletonData?.FindAnimation(CategoryNotebook.TurnAwayAnimation));
            Assert.NotNull(menu.categoryNotebook.pageTurnAnimation.skeletonData.FindAnimation(CategoryNotebook.TurnBackAnimation));
        }

        Assert.Empty(errors);
        Assert.All(_c.Catalogue.levels.Where(l => l.tutorial || l.comingSoon), l => Assert.Equal(string.Empty, l.categoryNotebookPath.path));
    }

    [Fact]
    public void Every_category_sits_on_the_page_its_page_index_names()
    {
        foreach (var (entry, map, menu) in Notebooks(new List<string>()))
        {
            var pages = menu.categoryNotebook!.categoryNotebookPages;
            var categories = map.targets.Select(t => t.category).Where(c => c != null).Distinct().ToList();
            // Equal counts together with the Same check below give a one-to-one match: two
            // distinct categories cannot both be found on one page, so no page is left over.
            Assert.Equal(categories.Count, pages.Count);
            foreach (var category in categories)
            {
                Assert.True(category!.pageIndex >= 0 && category.pageIndex < pages.Count, $"{entry.identifier} {category.name}: page {category.pageIndex}");
                Assert.Same(category, pages[category.pageIndex].category);
            }
        }
    }

    [Fact]
    public void Every_target_of_a_category_has_exactly_one_mark_with_both_looks_and_its_figure()
    {
        foreach (var (entry, map, menu) in Notebooks(new List<string>()))
        {
            var marks = menu.categoryNotebook!.categoryNotebookPages.SelectMany(p => p.targets.Select(m => (Page: p, Mark: m))).ToList();
            for (var i = 0; i < map.targets.Count; i++)
            {
                var target = map.targets[i];
                // A mark refers to its target by position in map.targets, so reordering that list
                // without regenerating the notebook breaks the match.
                var mine = marks.Where(m => m.Mark.targetIndex == i).ToList();
                if (target.category == null)
                {
                    // A target without a category must not be referred to by a mark on any page.
                    Assert.Empty(mine);
                    continue;
                }

                var (page, mark) = Assert.Single(mine);
                Assert.Same(target.category, page.category);
                Assert.Same(target.category, mark.category);
                Assert.NotNull(mark.foundSprite);
                Assert.NotNull(mark.missingSprite);
                Assert.NotSame(mark.foundSprite, mark.missingSprite);
                Assert.Same(target.animator!.skeletonData, mark.animator!.skeletonData);
                Assert.NotNull(mark.animator.skeletonData!.FindAnimation(CategoryNotebookTarget.PlayAnimation));
                Assert.Equal(entry.identifier, mark.category!.levelIdentifier);
            }
        }
    }
}
