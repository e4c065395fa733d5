namespace Kavo.Server.Dashboard.Pages;

/// <summary>The hidden anti-forgery field a posting form carries: the field's name and this visitor's token.</summary>
internal sealed record FormGuard(string FieldName, string Token)
{
    public void Write(Html html)
        => html.Raw("<input type=\"hidden\"").Attribute("name", FieldName).Attribute("value", Token).Raw(">");
}
