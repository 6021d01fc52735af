/*
 * Checks that content files are either read into a typed value or refused with a ContentException
 * that says where each problem is. ReadEntry is the sample reader handed to ContentFile.Parse and
 * ContentFile.Load: it notes problems on the ContentReader and returns null when it cannot build
 * an entry.
 */
using Tovlabrin.Platform.Content;

namespace Tovlabrin.Platform.Tests.Content;

public class ContentFileTests
{
    /// <summary>
    /// A record compares by value, so a parsed entry can be checked against a new one.
    /// </summary>
    private sealed record Entry(string Name, int Count);

    /// <summary>
    /// Reads both fields before testing either for null, so a bad name does not hide a bad count.
    /// Returning after the first failure would break the test that expects both problems together.
    /// </summary>
    private static Entry? ReadEntry(System.Text.Json.JsonElement root, ContentReader reader)
    {
        if (!reader.Object(root, "", "name", "count")) return null;
        var name = reader.String(root, "", "name");
        var count = reader.Int(root, "", "count", 1, 9);
        return name is null || count is null ? null : new Entry(name, count.Value);
    }

    [Fact]
    public void A_good_file_is_read()
    {
        // The comma before the closing brace is deliberate: the parser has to accept it.
        Assert.Equal(new Entry("herb", 3), ContentFile.Parse("{ \"name\": \"herb\", \"count\": 3, }", "herbs.json", ReadEntry));
    }

    /// <summary>
    /// Covers a syntax error, a missing field, a number outside 1 to 9 and a field the reader did
    /// not list. A syntax error has no field to name, so it gives the line and column.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"herb\" ", "herbs.json: (line 1, column")]
    [InlineData("{ \"count\": 3 }", "herbs.json: name: is missing")]
    [InlineData("{ \"name\": \"herb\", \"count\": 12 }", "herbs.json: count: must be from 1 to 9, found 12")]
    [InlineData("{ \"name\": \"herb\", \"count\": 3, \"cuont\": 1 }", "herbs.json: cuont: unknown field")]
    public void Every_problem_names_the_file_and_the_entry(string json, string expected)
    {
        var error = Assert.Throws<ContentException>(() => ContentFile.Parse(json, "herbs.json", ReadEntry));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void All_problems_of_a_file_are_reported_together()
    {
        var error = Assert.Throws<ContentException>(() => ContentFile.Parse("{ \"name\": 4, \"count\": \"x\" }", "herbs.json", ReadEntry));
        Assert.Equal(new[] { "name", "count" }, error.Problems.Select(p => p.Field));
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_a_content_problem_naming_the_path()
    {
        string folder = Directory.CreateTempSubdirectory("content").FullName;
        try
        {
            // The second path is the folder itself, which exists but cannot be read as a file. It
            // has to end in the same kind of exception as an absent file.
            foreach (var path in new[] { Path.Combine(folder, "absent.json"), folder })
            {
                var error = Assert.Throws<ContentException>(() => ContentFile.Load(path, ReadEntry));
                Assert.Equal(path, error.Problems.Single().File);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
