/*
 * Decides which typed characters InputField accepts and whether bullets are shown.
 */
using System.Text;
namespace Brawlor.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }
