using System.Text;
using System.Xml;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// Writes what the XML serializer asks of a plain record (elements of no namespace, namespace
/// declarations, plain attributes, text and numbers) exactly as an indented text writer with
/// two-space indents and line-feed line ends does, into a buffer kept from one document to the
/// next. The record is saved at every pickup; a new text writer each time was a kilobyte of
/// garbage beside the text itself. Anything else it is asked to write it refuses with
/// <see cref="NotPlainException"/>, and the caller writes that document the standard way.
/// </summary>
internal sealed class PlainRecordWriter : XmlWriter
{
    private const string XmlnsNamespace = "http://www.w3.org/2000/xmlns/";

    private readonly StringBuilder text = new(256);

    // The open elements, innermost last, and whether each holds text (it then closes on its own line's end).
    private readonly List<string> open = new(8);
    private readonly List<bool> holdsText = new(8);

    // Prefixes declared so far and their namespaces: a record declares a few, on its root.
    private readonly List<(string Prefix, string Namespace)> declared = new(4);
    private WriteState state = WriteState.Start;
    private bool inNamespaceDeclaration;
    private string declaredPrefix = "";
    private string? declaredNamespace;

    public override WriteState WriteState => state;

    /// <summary>The document written since the last <see cref="Begin"/>.</summary>
    public StringBuilder Text => text;

    /// <summary>Starts a new document in the same buffer.</summary>
    public void Begin()
    {
        text.Clear();
        open.Clear();
        holdsText.Clear();
        declared.Clear();
        inNamespaceDeclaration = false;
        state = WriteState.Start;
    }

    public override void WriteStartDocument()
    {
        if (state != WriteState.Start)
        {
            throw new NotPlainException("a second document");
        }

        // The buffer is UTF-16 text, so that is what the declaration names, as the standard writer's does.
        text.Append("<?xml version=\"1.0\" encoding=\"utf-16\"?>");
        state = WriteState.Prolog;
    }

    public override void WriteStartElement(string? prefix, string localName, string? ns)
    {
        if (!string.IsNullOrEmpty(prefix) || !string.IsNullOrEmpty(ns) || state is WriteState.Attribute or WriteState.Closed or WriteState.Error)
        {
            throw new NotPlainException("an element in a namespace");
        }

        if (open.Count == 0 && state == WriteState.Content)
        {
            throw new NotPlainException("a second root");
        }

        CloseStartTag();
        if (state != WriteState.Start && (open.Count == 0 || !holdsText[^1]))
        {
            NewLine(open.Count);
        }

        text.Append('<').Append(localName);
        open.Add(localName);
        holdsText.Add(false);
        state = WriteState.Element;
    }

    public override void WriteStartAttribute(string? prefix, string localName, string? ns)
    {
        if (state != WriteState.Element)
        {
            throw new NotPlainException("an attribute outside a start tag");
        }

        if (prefix == "xmlns" && (ns is null || ns == XmlnsNamespace))
        {
            inNamespaceDeclaration = true;
            declaredPrefix = localName;
            declaredNamespace = null;
            text.Append(" xmlns:").Append(localName).Append("=\"");
        }
        else if (string.IsNullOrEmpty(prefix) && string.IsNullOrEmpty(ns) && localName != "xmlns")
        {
            text.Append(' ').Append(localName).Append("=\"");
        }
        else
        {
            throw new NotPlainException("an attribute in a namespace");
        }

        state = WriteState.Attribute;
    }

    public override void WriteEndAttribute()
    {
        if (state != WriteState.Attribute)
        {
            throw new NotPlainException("an attribute's end outside one");
        }

        if (inNamespaceDeclaration)
        {
            if (declaredNamespace is null || LookupPrefix(declaredNamespace) is not null || PrefixInUse(declaredPrefix))
            {
                throw new NotPlainException("a namespace declared twice, or none");
            }

            declared.Add((declaredPrefix, declaredNamespace));
            inNamespaceDeclaration = false;
        }

        text.Append('"');
        state = WriteState.Element;
    }

    public override void WriteString(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        if (state == WriteState.Attribute)
        {
            if (inNamespaceDeclaration)
            {
                // The namespace's own string is kept (the serializer's constant), not a copy of the characters.
                if (declaredNamespace is not null)
                {
                    throw new NotPlainException("a namespace written in pieces");
                }

                declaredNamespace = value;
            }

            Escape(value, inAttribute: true);
            return;
        }

        StartText();
        Escape(value, inAttribute: false);
    }

    public override void WriteRaw(string data)
    {
        if (state == WriteState.Attribute)
        {
            throw new NotPlainException("raw text in an attribute");
        }

        StartText();
        text.Append(data);
    }

    public override void WriteEndElement()
    {
        if (open.Count == 0 || state == WriteState.Attribute)
        {
            throw new NotPlainException("an end with no element open");
        }

        if (state == WriteState.Element)
        {
            text.Append(" />");
        }
        else
        {
            if (!holdsText[^1])
            {
                NewLine(open.Count - 1);
            }

            text.Append("</").Append(open[^1]).Append('>');
        }

        open.RemoveAt(open.Count - 1);
        holdsText.RemoveAt(holdsText.Count - 1);
        state = WriteState.Content;
    }

    public override string? LookupPrefix(string ns)
    {
        for (var i = declared.Count - 1; i >= 0; i--)
        {
            if (declared[i].Namespace == ns)
            {
                return declared[i].Prefix;
            }
        }

        return null;
    }

    public override void Flush()
    {
    }

    public override void WriteStartDocument(bool standalone) => throw new NotPlainException("a standalone declaration");

    public override void WriteEndDocument() => throw new NotPlainException("an explicit document end");

    public override void WriteFullEndElement() => throw new NotPlainException("a full end tag");

    public override void WriteDocType(string name, string? pubid, string? sysid, string? subset) => throw new NotPlainException("a document type");

    public override void WriteCData(string? text) => throw new NotPlainException("a CDATA section");

    public override void WriteComment(string? text) => throw new NotPlainException("a comment");

    public override void WriteProcessingInstruction(string name, string? text) => throw new NotPlainException("a processing instruction");

    public override void WriteEntityRef(string name) => throw new NotPlainException("an entity reference");

    public override void WriteCharEntity(char ch) => throw new NotPlainException("a character entity");

    public override void WriteSurrogateCharEntity(char lowChar, char highChar) => throw new NotPlainException("a character entity");

    public override void WriteWhitespace(string? ws) => throw new NotPlainException("whitespace");

    public override void WriteChars(char[] buffer, int index, int count) => throw new NotPlainException("characters from an array");

    public override void WriteRaw(char[] buffer, int index, int count) => throw new NotPlainException("raw characters from an array");

    public override void WriteBase64(byte[] buffer, int index, int count) => throw new NotPlainException("binary data");

    private bool PrefixInUse(string prefix)
    {
        foreach (var (usedPrefix, _) in declared)
        {
            if (usedPrefix == prefix)
            {
                return true;
            }
        }

        return false;
    }

    // Text inside an element: its start tag closes first, and it ends on the same line as the text.
    private void StartText()
    {
        if (open.Count == 0)
        {
            throw new NotPlainException("text outside the root");
        }

        CloseStartTag();
        holdsText[^1] = true;
        state = WriteState.Content;
    }

    private void CloseStartTag()
    {
        if (state == WriteState.Element)
        {
            text.Append('>');
        }
    }

    private void NewLine(int depth) => text.Append('\n').Append(' ', 2 * depth);

    // Only what a plain record holds; every other character goes the standard way.
    private void Escape(string value, bool inAttribute)
    {
        foreach (var c in value)
        {
            switch (c)
            {
                case '&':
                    text.Append("&amp;");
                    break;
                case '<':
                    text.Append("&lt;");
                    break;
                case '>':
                    text.Append("&gt;");
                    break;
                case '"' when inAttribute:
                    text.Append("&quot;");
                    break;
                case < ' ' or >= '\uD800':
                    throw new NotPlainException("a control, surrogate or special character");
                default:
                    text.Append(c);
                    break;
            }
        }
    }
}

/// <summary>What <see cref="PlainRecordWriter"/> does not write; the document is then written the standard way.</summary>
internal sealed class NotPlainException(string what) : NotSupportedException($"The plain record writer does not write {what}.");
