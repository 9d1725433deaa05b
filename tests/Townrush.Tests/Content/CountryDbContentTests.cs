/*
 * Checks the CountryDB data asset together with the flag pictures it points at. Each key must be
 * two capital letters and repeat the entry's countryCode, and its flag must be a file that starts
 * with the PNG signature.
 */
using System.IO;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Townrush.Tests.Content;

public class CountryDbContentTests
{
    private static readonly byte[] PNG_SIGNATURE = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    [Fact]
    public void TableHasTheUsFallbackAndAFlagPictureForEveryCountry()
    {
        JsonElement dict = ContentFiles.ReadJson(ContentFiles.DataAsset("CountryDB")).GetProperty("countryDict");
        Assert.True(dict.TryGetProperty("US", out _), "\"US\" is the fallback and must be present");

        int count = 0;
        foreach (JsonProperty entry in dict.EnumerateObject())
        {
            count++;
            Assert.Matches(new Regex("^[A-Z]{2}$"), entry.Name);
            Assert.Equal(entry.Name, entry.Value.GetProperty("countryCode").GetString());
            string flag = entry.Value.GetProperty("flag").GetString()!;
            // The table stores flag paths relative to the content root and without an extension.
            string file = Path.Combine(ContentFiles.ROOT, flag + ".png");
            Assert.True(File.Exists(file), entry.Name + " flag " + flag + " is missing");
            byte[] head = new byte[PNG_SIGNATURE.Length];
            using (FileStream stream = File.OpenRead(file))
            {
                // Throws if the file is shorter than the eight signature bytes.
                stream.ReadExactly(head);
            }
            Assert.Equal(PNG_SIGNATURE, head);
        }
        // Catches lost entries, which the loop cannot notice.
        Assert.True(count >= 13, "only " + count + " countries");
    }
}
