using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;

namespace PowderRun.Server.Friends;

/// <summary>
/// Seals the cookies' and forms' data-protection keys under the operator key before they are stored in
/// the database, so that a copy of the database cannot forge a signed-in page session either.
/// </summary>
public sealed class OperatorKeyXmlEncryptor(OperatorKey key) : IXmlEncryptor
{
    internal const string Name = "data-protection-key";

    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        var sealedText = key.Seal(Name, Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting)));
        return new EncryptedXmlInfo(new XElement("sealed", sealedText), typeof(OperatorKeyXmlDecryptor));
    }
}

/// <summary>Opens a data-protection key sealed by <see cref="OperatorKeyXmlEncryptor"/>.</summary>
public sealed class OperatorKeyXmlDecryptor(IServiceProvider services) : IXmlDecryptor
{
    public XElement Decrypt(XElement encryptedElement)
    {
        var key = services.GetService<OperatorKey>()
            ?? throw new InvalidOperationException("a data-protection key is sealed under an operator key, and none was given (--key-file)");
        return XElement.Parse(Encoding.UTF8.GetString(key.Open(OperatorKeyXmlEncryptor.Name, encryptedElement.Value)));
    }
}
