// The texts: a button's label fitted to it, a caption over its icon, a thing's name, a text on its lines broken to
// the room it has.
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)
import { ART, rgba } from "./art.js";
import { ctx, view } from "./surface.js";

// A line of text outlined and filled, as the context's font, alignment, colours and outline stand, at (x, y) and
// squeezed to the room given.
const ink = (line, x, y, room) => {
  if (room === undefined) { ctx.strokeText(line, x, y); ctx.fillText(line, x, y); }
  else { ctx.strokeText(line, x, y, room); ctx.fillText(line, x, y, room); }
};

// The smallest text the page draws, in CSS pixels: readable on a phone.
export const MIN_TEXT = 12;
// Under a mouse or on a touch screen: kept as the browser tells of a change, not asked of it for every text placed.
const finePointer = window.matchMedia ? window.matchMedia("(pointer: fine)") : null;
let fine = !!finePointer?.matches;
finePointer?.addEventListener?.("change", (e) => { fine = e.matches; });
// How far a screen text keeps from the screen's sides (CSS pixels).
export const TEXT_MARGIN = 6;
// Under a mouse, where the window draws the game's screen narrower than a phone's (a short desktop window), a
// screen's text shrinks with it, down to 8 CSS pixels; on a touch screen it never goes below the smallest
// readable size.
const PHONE_WIDTH = 390;
const leastText = () => fine ? Math.max(FITTED_TEXT, Math.min(MIN_TEXT, MIN_TEXT * (view.cssW || PHONE_WIDTH) / PHONE_WIDTH)) : MIN_TEXT;
export const textPx = (p) => Math.max(leastText(), (p.font || 32) * view.scale);

// The host's label on a button: its lines, broken at spaces to the button's width, at the largest size that fits
// (never below the smallest readable size; a label too long for its button at that size is squeezed to its width).
// Returns the label with where its lines reach above and below the button's centre.
export function drawLabel(p, w, h, atTop = false, shift = 0) {
  const room = w - 8;
  // A panel's label stands in a line at its top, clear of the panel's own buttons; a label beside a mark is drawn
  // that far down from the button's centre, in the height given.
  const { px, lines } = fitLines(String(p.label), room, atTop ? 18 : h - 4, atTop ? 14 : 22, !!p.button);
  if (atTop) ctx.translate(0, -h / 2 + 8 + lines.length * px * 0.6);
  ctx.translate(0, shift);
  ctx.textAlign = "center";
  ctx.textBaseline = "middle";
  ctx.fillStyle = p.interactable === false ? "#c8cbd2" : "#fff";
  ctx.lineWidth = Math.max(2, px / 6);
  ctx.strokeStyle = "rgba(0,0,0,0.6)";
  lines.forEach((line, i) => {
    const ly = (i - (lines.length - 1) / 2) * px * 1.2;
    ink(line, 0, ly, room);
  });
  const half = lines.length * px * 1.2 / 2, widest = Math.min(room, Math.max(...lines.map(line => ctx.measureText(line).width)));
  return { text: p.label, px, top: shift - half, bottom: shift + half, left: -widest / 2, right: widest / 2 };
}

// A count with its thing's icon and name above it (the level popup's boosters): the icon just above the count's
// text, the name above the icon.
export function drawCaption(icon, p) {
  const px = MIN_TEXT, size = 26, textHalf = textPx(p) * 0.6;
  if (ART[icon]) { ctx.save(); ctx.translate(0, -textHalf - size / 2 - 2); ART[icon](ctx, size, size, [], p); ctx.restore(); }
  if (!p.label) return null;
  const lines = captionLines(p.label), room = captionRoom(), y = -textHalf - size - 4 - px / 2;
  ctx.textAlign = "center"; ctx.textBaseline = "middle";
  ctx.lineWidth = 2; ctx.strokeStyle = "rgba(0,0,0,0.6)"; ctx.fillStyle = "#fff";
  lines.forEach((line, i) => {
    const ly = y - (lines.length - 1 - i) * px * 1.15;
    ink(line, 0, ly, room);
  });
  const widest = Math.min(room, Math.max(...lines.map(line => ctx.measureText(line).width)));
  return { text: p.label, px, top: y - (lines.length - 1) * px * 1.15 - px / 2, bottom: y + px / 2, left: -widest / 2, right: widest / 2 };
}

// A caption's name keeps to its column (the popup's five booster columns): a longer one is broken into lines.
const captionRoom = () => Math.max(60, view.w * view.scale / 6) - 6;
export function captionLines(label) {
  ctx.font = `bold ${MIN_TEXT}px sans-serif`;
  return wrap(String(label), captionRoom());
}

// A thing's name in one line under its picture (an ammo case's at its button's foot, under its picture).
export function drawName(text, h, inside = false) {
  const px = inside ? CASE_NAME_PX : 16, y = inside ? h / 2 - px * 0.7 : h / 2 + px;
  ctx.font = `bold ${px}px sans-serif`; ctx.textAlign = "center"; ctx.textBaseline = "middle";
  ctx.lineWidth = 3; ctx.strokeStyle = "rgba(0,0,0,0.6)"; ctx.fillStyle = "#fff";
  ink(text, 0, y);
  const half = ctx.measureText(text).width / 2;
  return { text, px, top: y - px / 2, bottom: y + px / 2, left: -half, right: half };
}
export const CASE_NAME_PX = 13;

// The box a label needs at the smallest readable size, its lines broken to at most the given width (CSS pixels).
export function labelSize(p, w, widest) {
  ctx.font = `bold ${MIN_TEXT}px sans-serif`;
  const lines = String(p.label).split("\n"), longest = Math.max(...lines.map(line => ctx.measureText(line).width)) + 10;
  const width = Math.max(w, Math.min(widest, longest));
  const rows = lines.flatMap(line => wrap(line, width - 8)).length;
  return { w: width, h: rows * MIN_TEXT * 1.2 + 6 };
}

// The largest size from the given one down to the smallest readable one at which the text's lines, broken at
// spaces, fit the room; sets the context's font to it. Kept by what decides it, as a line's breaking is.
const fitted = new Map();
function fitLines(text, room, height, largest, button = true) {
  const smallest = button ? fitText() : MIN_TEXT, key = [room, height, largest, smallest, text].join("\u0000");
  let fit = fitted.get(key);
  if (!fit) {
    if (fitted.size >= 2000) fitted.clear();
    fitted.set(key, fit = fitLinesOf(text, room, height, largest, smallest));
  }
  ctx.font = `bold ${fit.px}px sans-serif`;
  return fit;
}

function fitLinesOf(text, room, height, largest, smallest) {
  let px = Math.max(MIN_TEXT, largest), lines = [];
  for (; px >= smallest; px--) {
    ctx.font = `bold ${px}px sans-serif`;
    lines = text.split("\n").flatMap(line => wrap(line, room));
    if (lines.length * px * 1.2 <= height && lines.every(line => ctx.measureText(line).width <= room)) break;
  }
  if (px < smallest) {
    px = smallest;
    ctx.font = `bold ${px}px sans-serif`;
    lines = text.split("\n").flatMap(line => wrap(line, room));
  }
  return { px, lines };
}

// A text fitted into its button goes no smaller than the smallest readable size on a touch screen; under a mouse
// (a desktop window made small) it may go a little smaller rather than spill out of the button.
const FITTED_TEXT = 8;
const fitText = () => fine ? FITTED_TEXT : MIN_TEXT;

// A text is drawn on the lines the game gave it, each line broken where it would run past the screen's width, and
// moved sideways (screen texts only) so that it stays on the screen; a button's own text is fitted inside the
// button; a text on a panel wraps within the room given it there. Returns where its lines reach across and down the
// canvas (left, right, top, bottom) and its size.
export function drawText(p, w, h, x, y, keepOnScreen, wrapTo, inset = 0, within = Infinity) {
  let px = textPx(p), lines;
  const margin = TEXT_MARGIN;
  let room = Math.min(wrapTo ?? view.w * view.scale - 2 * margin, within);
  if (p.button && w > 16) {
    room = w - 8 - inset;
    ({ px, lines } = fitLines(String(p.text), room, h - 4, px));
  } else {
    ctx.font = `bold ${px}px sans-serif`;
    // A text aligned to one side wraps within its own box, which says how far it may run (an achievement's
    // description between its tick and its prize).
    if ((p.align === "left" || p.align === "right") && wrapTo === undefined && w > 40) room = Math.min(room, w);
    lines = String(p.text).split("\n").flatMap(line => wrap(line, room));
  }
  ctx.fillStyle = rgba(p.tcolor || [1, 1, 1, 1], p.button && !p.interactable ? 0.6 : 1);
  ctx.textBaseline = "middle";
  ctx.textAlign = p.align === "left" ? "left" : p.align === "right" ? "right" : "center";
  let ax = (p.align === "left" ? -w / 2 : p.align === "right" ? w / 2 : 0) + inset / 2;
  const widest = Math.min(room, Math.max(...lines.map(line => ctx.measureText(line).width)));
  const start = p.align === "left" ? 0 : p.align === "right" ? -widest : -widest / 2;
  if (keepOnScreen) {
    const left = x + ax + start, right = left + widest;
    if (left < margin) ax += margin - left;
    else if (right > view.w * view.scale - margin) ax -= right - (view.w * view.scale - margin);
  }
  // The page's ground is dark: a dark text (a notice blinking black and dark red) is outlined light to be read.
  const tc = p.tcolor || [1, 1, 1, 1], dark = 0.3 * tc[0] + 0.59 * tc[1] + 0.11 * tc[2] < 0.4;
  lines.forEach((line, i) => {
    const ly = (i - (lines.length - 1) / 2) * px * 1.15;
    ctx.lineWidth = dark ? Math.max(3, px / 5) : Math.max(2, px / 8);
    ctx.strokeStyle = dark ? "rgba(255,255,255,0.9)" : "rgba(0,0,0,0.55)";
    ink(line, ax, ly, room);
  });
  const half = lines.length * px * 1.15 / 2;
  return [x + ax + start, x + ax + start + widest, y - half, y + half, px];
}

// One line broken at spaces into lines no wider than room (a single word wider than room stays whole), in the
// context's font. The page lays the same texts out many times a drawing (the head-up rows are placed again for every
// fit of the bands) and every frame: a line's breaking is kept by its font, room and characters. The lines returned
// are shared: read, never changed.
const wrapped = new Map();
export function wrap(line, room) {
  const key = ctx.font + "\u0000" + room + "\u0000" + line;
  let lines = wrapped.get(key);
  if (!lines) {
    if (wrapped.size >= 4000) wrapped.clear();
    wrapped.set(key, lines = breakLine(line, room));
  }
  return lines;
}

// A text as the layout places it (bold, px high, each of its lines broken to room): its lines and the widest one's
// width, kept by size, room and text. Placing the head-up rows asks this of each row's texts many times a drawing
// (each move tried, each fit of the bands); setting the context's font and reading it back for every asking cost a
// level's first drawing several milliseconds and every drawing of the board filling in one or two.
const placedTexts = new Map();
export function textLines(text, px, room) {
  const key = px + "\u0000" + room + "\u0000" + text;
  let found = placedTexts.get(key);
  if (!found) {
    if (placedTexts.size >= 4000) placedTexts.clear();
    ctx.font = `bold ${px}px sans-serif`;
    const lines = String(text).split("\n").flatMap(line => wrap(line, room));
    placedTexts.set(key, found = { lines, width: Math.max(...lines.map(line => ctx.measureText(line).width)) });
  }
  return found;
}

function breakLine(line, room) {
  if (ctx.measureText(line).width <= room) return [line];
  const out = [];
  let current = "";
  for (const word of line.split(" ")) {
    const next = current ? current + " " + word : word;
    if (current && ctx.measureText(next).width > room) { out.push(current); current = word; }
    else current = next;
  }
  if (current) out.push(current);
  return out;
}
