namespace Stuntline.Tests.Shared;

/// <summary>Test text with "\xNN" standing for the byte NN, so a table row can hold text that is not UTF-8.</summary>
public static class EscapedBytes
{
    public static byte[] From(string content)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < content.Length; i++)
        {
            if (content[i] == '\\' && i + 3 < content.Length && content[i + 1] == 'x')
            {
                bytes.Add(Convert.ToByte(content.Substring(i + 2, 2), 16));
                i += 3;
            }
            else bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(content[i].ToString()));
        }
        return bytes.ToArray();
    }
}
