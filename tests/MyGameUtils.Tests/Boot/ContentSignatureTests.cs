/*
 * Pins down the text an app info signature covers and what Sign and Verify make of it. SignedBytes
 * puts a version line first, sorts members by name at each level, drops spacing and the root
 * Signature member, and refuses documents that are broken or repeat a member. The tests compare
 * that text for documents that should count as equal or different, then check real signatures
 * against a changed key, document and signature.
 */
using System.Security.Cryptography;
using System.Text;

namespace MyGameUtils.Tests.Boot;

/// <summary>The canonical form the app-info signature covers.</summary>
public sealed class ContentSignatureTests
{
    /// <summary>
    /// LogicVersion stands before List and "0.9" before "0.8", so the canonical form has to reorder
    /// both the root and the nested object.
    /// </summary>
    const string Document = """{ "AppVersion": "1.0.0", "LogicVersion": 2, "VerJump": { "0.9": "1.0.0", "0.8": "1.0.0" }, "List": [1, "a", true, null], "Signature": "x" }""";

    static string Canonical(string json) => Encoding.UTF8.GetString(ContentSignature.SignedBytes(json));

    /// <summary>
    /// The first row changes order, spacing and signature. The second adds a byte order mark,
    /// writes a 0 as an escape, ends in a comment and has no signature.
    /// </summary>
    [Theory]
    [InlineData("""{"Signature":"other","List":[1,"a",true,null],"VerJump":{"0.8":"1.0.0","0.9":"1.0.0"},"LogicVersion":2,"AppVersion":"1.0.0"}""")]
    [InlineData("\uFEFF{ \"AppVersion\": \"1.\\u0030.0\", \"LogicVersion\": 2, \"VerJump\": { \"0.9\": \"1.0.0\", \"0.8\": \"1.0.0\" },\n \"List\": [ 1, \"a\", true, null ] } // a comment")]
    public void Order_spacing_escapes_and_the_signature_itself_do_not_change_the_signed_form(string same)
    {
        // Spelled out in full because signatures cover these exact bytes: any change to the form
        // makes signatures made earlier fail.
        Assert.Equal("app-info v2\n{\"AppVersion\":\"1.0.0\",\"List\":[1,\"a\",true,null],\"LogicVersion\":2,\"VerJump\":{\"0.8\":\"1.0.0\",\"0.9\":\"1.0.0\"}}", Canonical(Document));
        Assert.Equal(Canonical(Document), Canonical(same));
    }

    /// <summary>
    /// Numbers count as written, so 2.0 differs from 2. A nested Signature member is covered, as
    /// only the root one is left out; array order matters, and so does an added null.
    /// </summary>
    [Theory]
    [InlineData("""{ "AppVersion": "1.0.0", "LogicVersion": 2.0, "VerJump": { "0.9": "1.0.0", "0.8": "1.0.0" }, "List": [1, "a", true, null] }""")]
    [InlineData("""{ "AppVersion": "1.0.0", "LogicVersion": 2, "VerJump": { "0.9": "1.0.0" }, "List": [1, "a", true, null] }""")]
    [InlineData("""{ "AppVersion": "1.0.0", "LogicVersion": 2, "VerJump": { "0.9": "1.0.0", "0.8": "1.0.0", "Signature": "x" }, "List": [1, "a", true, null] }""")]
    [InlineData("""{ "AppVersion": "1.0.0", "LogicVersion": 2, "VerJump": { "0.9": "1.0.0", "0.8": "1.0.0" }, "List": ["a", 1, true, null] }""")]
    [InlineData("""{ "AppVersion": "1.0.0", "LogicVersion": 2, "VerJump": { "0.9": "1.0.0", "0.8": "1.0.0" }, "List": [1, "a", true, null], "Extra": null }""")]
    public void Any_other_change_changes_the_signed_form(string changed) =>
        Assert.NotEqual(Canonical(Document), Canonical(changed));

    /// <summary>
    /// A repeated member is refused even when both values agree, at any depth shown here, because
    /// JSON readers differ on which of the two they take.
    /// </summary>
    [Theory]
    [InlineData("""{ "A": 1, "A": 2 }""", "app info repeats the member \"A\"")]
    [InlineData("""{ "V": { "B": 1, "B": 1 } }""", "app info repeats the member \"B\"")]
    [InlineData("""[1]""", "app info is not a JSON object")]
    [InlineData("""{ "A": """, "app info is not a JSON object")]
    public void Ambiguous_or_broken_documents_have_no_signed_form(string json, string message) =>
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => ContentSignature.SignedBytes(json)).Message);

    [Fact]
    public void A_signature_verifies_only_the_document_and_the_key_it_was_made_for()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string signature = ContentSignature.Sign(key, Document);

        Assert.True(ContentSignature.Verify(key, signature, Document));
        Assert.False(ContentSignature.Verify(other, signature, Document));
        // The replaced text must match the spacing in Document exactly; otherwise nothing changes
        // and the signature would still verify.
        Assert.False(ContentSignature.Verify(key, signature, Document.Replace("\"LogicVersion\": 2", "\"LogicVersion\": 3", StringComparison.Ordinal)));
        // A signature that cannot be decoded gives false and does not throw.
        Assert.False(ContentSignature.Verify(key, "not base64!", Document));
    }
}
