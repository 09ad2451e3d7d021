// Reads a FIT file with the FIT SDK's own decoder and prints what it found as JSON:
// whether the file is FIT, whether its CRCs hold, the decoder's errors and every message.
import { readFileSync } from "node:fs";
import { Decoder, Stream } from "@garmin/fitsdk";

const bytes = readFileSync(process.argv[2]);
const isFit = Decoder.isFIT(Stream.fromByteArray(Array.from(bytes)));
const decoder = new Decoder(Stream.fromByteArray(Array.from(bytes)));
const integrity = decoder.checkIntegrity();
const { messages, errors } = new Decoder(Stream.fromByteArray(Array.from(bytes))).read({
  convertTypesToStrings: true,
  convertDateTimesToDates: true,
  mergeHeartRates: false,
  expandComponents: false,
});
process.stdout.write(JSON.stringify({ isFit, integrity, errors: errors.map(String), messages }));
