using System.Reflection;
using System.Text.RegularExpressions;

namespace Kettlemoor.Play.Tests;

/// <summary>
/// The page's modules stand in one direction: each imports only modules below it, so that none imports one that
/// imports it back (a lower module learns of a change through a function handed to it).
/// </summary>
public sealed partial class PageModulesTests
{
    [GeneratedRegex("""(?:^|;|\n)\s*import\s[^;]*?\sfrom\s*["']\./([\w.-]+\.js)["']""", RegexOptions.CultureInvariant)]
    private static partial Regex Import();

    /// <summary>Each served module with the modules it imports, read as the host serves them.</summary>
    private static Dictionary<string, List<string>> Imports()
    {
        var assembly = typeof(PlayServer).Assembly;
        return PlayServer.Scripts.ToDictionary(name => name, name =>
        {
            using var stream = assembly.GetManifestResourceStream("web/" + name) ?? throw new InvalidOperationException($"{name} is not served");
            string text = new StreamReader(stream).ReadToEnd();
            return Import().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToList();
        });
    }

    [Fact]
    public void No_module_of_the_page_imports_one_that_imports_it_back()
    {
        var imports = Imports();
        Assert.All(imports.Values.SelectMany(i => i), name => Assert.Contains(name, imports.Keys));
        // Every import path from a module: a cycle is a path back to where it started.
        var cycles = new List<string>();
        foreach (string start in imports.Keys)
        {
            var path = new Stack<string>();
            var seen = new HashSet<string>();
            void Walk(string module)
            {
                path.Push(module);
                foreach (string next in imports[module])
                {
                    if (next == start) cycles.Add(string.Join(" -> ", path.Reverse().Append(start)));
                    else if (seen.Add(next)) Walk(next);
                }
                path.Pop();
            }
            Walk(start);
        }
        Assert.True(cycles.Count == 0, "modules importing back what imports them:\n" + string.Join("\n", cycles.Distinct()));
    }

    [Fact]
    public void The_check_reads_every_import_of_a_module()
    {
        // play.js starts the others: it imports the modules it hands the browser tests' hooks from.
        var imports = Imports();
        Assert.Contains("stream.js", imports["play.js"]);
        Assert.Contains("draw.js", imports["play.js"]);
    }
}
