// The drawing: what changed since the last frame drawn again (or everything), each object at its place with its
// picture, label and text, the world clipped to its view between the bands and out of the panels, and the short
// motions the page plays; what takes presses where, as drawn.
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)
import { ART, INSIDE_BOX, MAX_PICTURES, artOf, copyPicture, drawArt, outline, pictures, rgba, roundRect, surfaceFor } from "./art.js";
import { asLaidOut, besideMark, buttonCaps, buttonNeeds, buttonRoom, coversScreen, fitBands, hudAside, hudInk, hudShift, inCanvas, layout, minButton, onLayout, panelRoom, pixelsPerUnit, placeHud, placeScreen, screenMoves, toCss, view, worldToScreen } from "./layout.js";
import { drawSheet } from "./sheets.js";
import { SPARK, drawSparkLayer, drawSparks, layerEffects, sparkBoxes, sparksOf } from "./sparks.js";
import { frame, objects, onStream, requestDraw, scene } from "./stream.js";
import { countPaint, ctx, drawOn, inkLayer, overCtx, overVeil, scratch, screenCtx, veil, veilFrame } from "./surface.js";
import { CASE_NAME_PX, drawCaption, drawLabel, drawName, drawText, labelSize } from "./text.js";

export let field = null;   // the field drawn this frame: its box on the canvas (CSS) and its centre (game pixels)

// Told once a drawing has placed everything (the page's text field goes over the game's field then).
let placed = () => {};
export function onDrawn(fn) { placed = fn; }

// Only what changed is drawn again: the objects the game changed, those playing a motion, and whatever lies where
// they were or are now; the rest of the screen keeps what it shows (a talk's or a lesson's frames at a phone's pixel
// ratio cost a small part of the screen). A new scene, layout or sheet draws everything.
let redrawAll = true;
export const changed = new Set();   // ids changed or gone since the last draw
let lastBoxes = new Map();   // id -> [left, top, right, bottom] on the canvas, as drawn last
// Where the game had each screen button at the last full drawing and at this one (game pixels): a button it moves
// (on a panel sliding in or out) is drawn with its panel, not held on the screen.
let buttonsAt = new Map(), buttonsWere = new Map();   // id -> "x,y"
let lastView = "";
let lineIds = new Set();     // objects drawn as lines last time: a line reaches where its points are, not its box

// Nothing changed, nothing moves, nothing waits to rest, the window kept its size: the screen keeps what it shows.
let lastWindow = "", settle = false;

// What the last full drawing found, kept for the frames in which only steady motions play.
export let lastDrawn = new Map();   // id -> the drawn object's report
export let lastLists = { world: [], ui: [], under: [] };   // under: the screen's objects drawn on the canvas (under its veil)
let lastSparks = new Map();  // id -> the boxes of an effect's sparks (window CSS pixels), as drawn last
export let frameTime = 0;           // the moment (seconds) this drawing shows: the sparks are placed for it before they are drawn
let sameMoment = false;             // the next drawing shows the last one's moment again (drawWhole)

export function draw() {
  const windowKey = `${window.innerWidth}x${window.innerHeight}x${window.devicePixelRatio}`;
  // Only the veil fades: its element takes its new alpha, and nothing else is laid out or drawn again.
  if (!redrawAll && !settle && windowKey === lastWindow && changed.size === 1 && changed.has(veilId) && fadeVeil()) changed.clear();
  if (!redrawAll && changed.size === 0 && !animating && !settle && windowKey === lastWindow) return;
  if (!sameMoment) frameTime = performance.now() / 1000;
  sameMoment = false;
  // Only steady motions play (an effect's sparks, a button's shine) and nothing else changed: the layout of the last
  // full drawing holds, and only where they were and are is drawn again.
  if (!redrawAll && changed.size === 0 && !settle && windowKey === lastWindow && !scene.sheet && veilId === null && moving.size > 0 && [...moving.values()].every(Boolean)) {
    drawMotions();
    return;
  }
  lastWindow = windowKey;
  settle = false;
  animating = false;
  moving.clear();
  layout();
  const all = [...objects.entries()].map(([id, p]) => ({ id, p })), rows = asLaidOut(all);
  placeHud(rows);
  // The bands grown, the screen is scaled anew: the head-up row is placed again at the new size, and the bands fitted
  // to it again (its texts, kept at a readable size, take more of the smaller screen) until they hold it, in this
  // drawing rather than in as many more drawings of the whole screen.
  for (let fits = 0; fits < 4 && fitBands(rows, frameTime * 1000); fits++) placeHud(rows);
  const byOrder = (a, b) => (a.p.order - b.p.order) || (a.id - b.id);
  const world = scene.camera ? all.filter(o => !o.p.ui).sort(byOrder) : [];
  const ui = all.filter(o => o.p.ui).sort(byOrder);
  placeScreen(ui);
  worldRows = scene.camera ? bandEdges(rows) : null;
  bitten = bittenPiece(world);

  // Where everything goes this frame (and what takes presses there), worked out on the scratch surface.
  pressAreas = [];
  field = null;
  const drawn = [];
  drawOn(scratch);
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  layerEffects.length = 0;
  panelReach = new Map();
  drawObjects(world, ui, drawn);
  reachOverCovered(drawn);
  drawOn(screenCtx);
  // A plain veil over everything (a scene's fade) stands over the canvas as an element of its own: the canvas is
  // drawn without it, and its fading draws nothing on the canvas.
  const at = veilAt(ui), veiled = at < 0 ? null : ui[at], veilNow = veiled ? veiled.id : null;
  const under = at < 0 ? ui : ui.slice(0, at), over = at < 0 ? [] : ui.slice(at + 1), overIds = new Set(over.map(o => o.id));
  const areas = pressAreas, drawnField = field;
  const boxes = new Map(drawn.map(d => [d.id, seenBox(d)]).filter(([, box]) => box));
  // The world's rows moved (a head-up row came or went) is a new layout too: the world shows in other rows.
  const viewKey = [view.scale, view.left, view.top, view.up, view.down, view.cssW, view.cssH, view.ratio, worldRows].join();
  // What to draw again: everything, nothing, or the places (canvas rectangles) where something changed.
  let region = redrawAll || viewKey !== lastView || scene.sheet ? "all" : [];
  // A veil, or what stands over it, was drawn on the canvas and stands over it now, or the other way about.
  const veilMoved = veilNow !== veilId;
  if (veilMoved && ([veilNow, ...overIds].some(id => id !== null && lastBoxes.has(id)) || (veilId !== null && (objects.has(veilId) || lastOver.size > 0)))) region = "all";
  let overRegion = veilMoved || redrawAll || viewKey !== lastView ? "all" : [];
  // What stands over the veil is drawn again on its canvas where it changed or plays a motion; what went from over the
  // veil to under it draws both again whole.
  for (const id of changed) {
    if (overRegion === "all") break;
    if (overIds.has(id) || (lastOver.has(id) && !objects.has(id))) overRegion.push(lastBoxes.get(id), boxes.get(id));
    else if (lastOver.has(id)) region = overRegion = "all";
  }
  for (const d of drawn) {
    if (overRegion === "all") break;
    const was = lastBoxes.get(d.id), now = boxes.get(d.id);
    if (overIds.has(d.id) && (d.animation || d.particles || differs(was, now) || relaid(d) || lastDrawn.get(d.id)?.animation)) overRegion.push(was, now);
  }
  if (region !== "all") {
    const add = (b) => { if (b && region !== "all") region.push(b); };
    for (const id of changed) {
      if (id === veilNow || id === veilId || overIds.has(id) || lastOver.has(id)) continue;
      if (lineIds.has(id) || objects.get(id)?.line) { region = "all"; break; }
      add(lastBoxes.get(id)); add(boxes.get(id));
    }
    // What plays a motion, and what the page placed anew (a row moved aside, a column spread), is drawn again; an
    // effect in its place only where its sparks were and are; a motion just ended once more, at rest (its last frame
    // may have been a fraction of a pixel from where it ends).
    for (const d of drawn) {
      if (d.id === veilNow || overIds.has(d.id)) continue;
      const was = lastBoxes.get(d.id), now = boxes.get(d.id), moved = differs(was, now) || relaid(d);
      const ended = !d.animation && !!lastDrawn.get(d.id)?.animation;
      if (d.particles && !d.animation && !moved) { if (d.ui) for (const b of [...(lastSparks.get(d.id) || []), ...d.sparks]) add(inCanvas(b)); }
      else if (d.animation || d.particles || moved || ended) { add(was); add(now); }
    }
    if (region !== "all") region = regionOf(region);
  }
  if (region === "all" || region.length > 0) paint(region, world, under, boxes, ui);
  showVeil(veiled && drawn.find(d => d.id === veilNow));
  veilLook = veiled ? lookOf(veiled.p) : "";
  paintOver(overRegion, over, boxes, ui);
  veilId = veilNow;
  lastOver = overIds;
  pressAreas = areas;
  field = drawnField;
  placed();
  redrawAll = !!scene.sheet;
  changed.clear();
  lastBoxes = boxes;
  buttonsWere = buttonsAt;
  buttonsAt = new Map();
  lastDrawn = new Map(drawn.map(d => [d.id, d]));
  lastLists = { world, ui, under };
  lastSparks = new Map(drawn.filter(d => d.sparks).map(d => [d.id, d.sparks]));
  drawSparkLayer(() => clipToCamera(lastLists.ui), frameTime, (id) => lastDrawn.get(id));
  lastView = viewKey;
  lineIds = new Set(all.filter(o => o.p.line).map(o => o.id));
  // A motion still playing draws the next frame too; an object gone forgets its motions.
  for (const id of turns.keys()) if (!objects.has(id)) turns.delete(id);
  for (const key of started.keys()) {
    const [id, name] = key.split(":"), p = objects.get(Number(id));
    if (!p || !(p.animation || "").split(",").includes(name)) started.delete(key);
  }
  if (animating) requestDraw();

  Object.assign(window.kettlemoor, { scene: scene.name || "", index: scene.index ?? -1, frame, drawn,
    world: worldRows && { rows: [view.top + worldRows[0], view.top + worldRows[1]], panels: panelRects(ui).map(r => [view.left + r[0], view.top + r[1], view.left + r[2], view.top + r[3]]) } });
  if (document.body.dataset.scene !== (scene.name || "")) document.body.dataset.scene = scene.name || "";
}

// The veil standing over the canvas as its own element: its object's id, or null; the ids of what is drawn over it
// (on the canvas over the veil), and where they were drawn there.
let veilId = null, lastOver = new Set(), overBoxes = [];

// Where in the screen's drawing order the veil stands: the last plain plate over the whole screen that plays no
// motion of its own (a scene's fade), or -1; none under a sheet, which is drawn over everything on the canvas.
function veilAt(ui) {
  if (scene.sheet) return -1;
  for (let i = ui.length - 1; i >= 0; i--) {
    const p = ui[i].p;
    if (artOf(p)?.[0] !== "plate" || p.text || p.label || p.button || p.input !== undefined || p.line || p.rot || p.clip || p.animation || p.particles || p.layer) continue;
    if (coversScreen(p.w * Math.abs(p.sx) * view.scale, p.h * Math.abs(p.sy) * view.scale)) return i;
  }
  return -1;
}

// What stands over the veil, drawn again on its canvas where it changed (everything, or the rectangles given).
function paintOver(region, over, boxes, ui) {
  const rects = (region === "all" ? [...overBoxes, ...over.map(o => boxes.get(o.id))] : region).filter(Boolean);
  if (rects.length === 0) return;
  inkLayer(overVeil);
  const areas = pressAreas, drawnField = field, screen = drawOn(overCtx);
  paint(regionOf(rects, false), [], over, boxes, ui, false);
  drawOn(screen);
  pressAreas = areas;
  field = drawnField;
  overBoxes = over.map(o => boxes.get(o.id)).filter(Boolean);
}

// The veil's object changed its colour's alpha alone: its drawn report and its element take the new alpha (false:
// it changed otherwise, and the screen is laid out again).
let veilLook = "";
const lookOf = (p) => JSON.stringify({ ...p, color: p.color && p.color.slice(0, 3) });
function fadeVeil() {
  const p = objects.get(veilId), d = lastDrawn.get(veilId);
  if (!p || !d || lookOf(p) !== veilLook) return false;
  d.alpha = p.color ? p.color[3] : 1;
  d.art = d.w > 0.5 && d.h > 0.5 && d.alpha > 0.004 ? p.art : null;
  showVeil(d);
  window.kettlemoor.frame = frame;
  return true;
}

// The veil as the plate's picture shows it: its colour, its rounded box, its alpha.
function showVeil(d) {
  veilFrame.hidden = !d || !!window.kettlemoor.closed;
  if (veilFrame.hidden) return;
  const canvas = screenCtx.canvas.style, frame = veilFrame.style, style = veil.style, p = objects.get(d.id);
  for (const side of ["width", "height", "left", "top"]) if (frame[side] !== canvas[side]) frame[side] = canvas[side];
  const set = (name, value) => { if (style[name] !== value) style[name] = value; };
  set("left", `${d.x - view.left - d.w / 2}px`); set("top", `${d.y - view.top - d.h / 2}px`);
  set("width", `${d.w}px`); set("height", `${d.h}px`);
  set("borderRadius", `${Math.min(d.w, d.h, 40) * 0.3}px`);
  set("background", rgba(p.color, 1));
  set("opacity", String(d.art ? Math.max(0, Math.min(1, d.alpha)) : 0));
}

const overlap = (a, b) => !!b && a[0] < b[2] && b[0] < a[2] && a[1] < b[3] && b[1] < a[3];


// The canvas rectangles to draw again, whole pixels on the canvas, merged; the one rectangle around them, when they
// would cover most of the screen (a board filling in: its columns of falling pieces, the head-up rows left as they
// are); or everything, when that rectangle would.
function regionOf(boxes, whole = true) {
  const region = mergeRects(boxes.map(b => [Math.max(0, Math.floor(b[0]) - 2), Math.max(0, Math.floor(b[1]) - 2),
    Math.min(view.cssW, Math.ceil(b[2]) + 2), Math.min(view.cssH, Math.ceil(b[3]) + 2)]).filter(b => b[2] > b[0] && b[3] > b[1]), true);
  const screen = view.cssW * view.cssH;
  if (!whole || region.reduce((sum, b) => sum + areaOf(b), 0) <= 0.6 * screen) return region;
  const around = region.reduce(joinBox);
  return areaOf(around) <= 0.85 * screen ? [around] : "all";
}

// Draws the region again (everything, or the rectangles given): its ground, then the objects that reach into it; the
// world kept out of the panels of all the screen's objects (cover), those drawn here or not. On the canvas over the
// veil (ground false) the rectangles are cleared instead, and no sheet is drawn.
function paint(region, world, ui, boxes, cover = ui, ground = true) {
  countPaint(region === "all");
  // What takes presses is as the layout found it: the painting's own findings are dropped by the caller.
  pressAreas = [];
  ctx.setTransform(view.ratio, 0, 0, view.ratio, 0, 0);
  // Rectangle by rectangle: a clip of one rectangle costs only its own pixels.
  for (const r of region === "all" ? [[0, 0, view.cssW, view.cssH]] : region) {
    const [x0, y0, x1, y1] = r, touches = (id) => region === "all" || overlap(r, boxes.get(id));
    ctx.save();
    // The whole screen is clipped to its box too where the store reaches past it: what stands beyond the screen (a
    // panel waiting off it) leaves no ink there.
    if (region !== "all" || pastTheBox()) { ctx.beginPath(); ctx.rect(x0, y0, x1 - x0, y1 - y0); ctx.clip(); }
    if (ground) {
      ctx.fillStyle = groundStyle();
      ctx.fillRect(x0, y0, x1 - x0, y1 - y0);
    } else ctx.clearRect(x0, y0, x1 - x0, y1 - y0);
    drawObjects(world.filter(o => touches(o.id)), ui.filter(o => touches(o.id)), [], cover.filter(o => touches(o.id)));
    ctx.restore();
  }
  if (ground && region === "all") fillPastBox();
  if (ground) drawSheet();
}

const pastTheBox = () => ctx.canvas.width > Math.round(view.cssW * view.ratio) || ctx.canvas.height > Math.round(view.cssH * view.ratio);
const groundStyle = () => scene.background ? rgba(scene.background) : "#20242c";

// The canvas's store may reach past the screen's box, below it or beside it (it keeps the window's size): that part,
// never shown, holds the ground rather than what an earlier screen drew there, so that whatever reads the whole canvas
// finds only the screen. Filled as the box or the ground changes.
let pastBox = "";
function fillPastBox() {
  const store = screenCtx.canvas, w = Math.round(view.cssW * view.ratio), h = Math.round(view.cssH * view.ratio);
  const key = [store.width, store.height, w, h, groundStyle()].join();
  if (key === pastBox || ctx !== screenCtx) return;
  pastBox = key;
  if (store.height <= h && store.width <= w) return;
  ctx.save();
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  ctx.fillStyle = groundStyle();
  if (store.height > h) ctx.fillRect(0, h, store.width, store.height - h);
  if (store.width > w) ctx.fillRect(w, 0, store.width - w, Math.min(h, store.height));
  ctx.restore();
}

// A frame in which only steady motions play: each drawn again where it was and is, on the last full drawing's layout
// (what takes presses stays as that drawing found it).
function drawMotions() {
  animating = true;
  const boxes = [], sparks = new Map();
  for (const id of moving.keys()) {
    const d = lastDrawn.get(id);
    if (!d) continue;
    if (d.particles && !d.animation && !d.ui) continue;
    if (d.particles && !d.animation) {
      const now = sparkBoxes(sparksOf(d.x - view.left, d.y - view.top, Math.max(d.w, d.h), objects.get(id)?.rot, frameTime));
      for (const b of [...(lastSparks.get(id) || []), ...now]) boxes.push(inCanvas(b));
      sparks.set(id, now);
    } else if (lastBoxes.has(id)) boxes.push(lastBoxes.get(id));
  }
  const region = regionOf(boxes);
  const areas = pressAreas, drawnField = field;
  if (region === "all" || region.length > 0) paint(region, lastLists.world, lastLists.under, lastBoxes, lastLists.ui);
  pressAreas = areas;
  field = drawnField;
  for (const [id, now] of sparks) { lastSparks.set(id, now); lastDrawn.get(id).sparks = now; }
  drawSparkLayer(() => clipToCamera(lastLists.ui), frameTime, (id) => lastDrawn.get(id));
  requestDraw();
}

// Rectangles that overlap or nearly touch become one; for the places to draw again (apart), not where the one would
// take in much more than the two (a column of falling pieces beside a cloud): those stay apart, and what they share
// is drawn twice, the same each time.
const areaOf = (r) => (r[2] - r[0]) * (r[3] - r[1]);
function mergeRects(rects, apart = false) {
  const out = [];
  for (let r of rects) {
    for (let i = 0; i < out.length; i++) {
      const o = out[i];
      const near = r[0] <= o[2] + 8 && o[0] <= r[2] + 8 && r[1] <= o[3] + 8 && o[1] <= r[3] + 8;
      const whole = [Math.min(r[0], o[0]), Math.min(r[1], o[1]), Math.max(r[2], o[2]), Math.max(r[3], o[3])];
      if (near && (!apart || areaOf(whole) <= 1.25 * (areaOf(r) + areaOf(o)))) {
        r = whole;
        out.splice(i, 1);
        i = -1;
      }
    }
    out.push(r);
  }
  return out;
}

// The panel rising into place in this drawing, and where it stands once risen (canvas CSS pixels), or null.
let carrier = null;

function drawObjects(world, ui, drawn, cover = ui) {
  carrier = null;
  if (world.length) {
    ctx.save();
    clipToCamera(cover);
    drawMarkedCells(world);
    for (const o of world) drawObject(o, false, drawn);
    ctx.restore();
  }
  for (const o of ui) {
    // The bite countdown stands beside its bitten hostage: it is seen where the world is, never over a panel.
    const beside = o.p.layer === "bite" && bitten && scene.camera;
    if (beside) { ctx.save(); clipToCamera(cover); }
    drawObject(o, true, drawn);
    if (beside) ctx.restore();
  }
}

// The camera draws only inside its viewport.
export function clipToCamera(ui) {
  const [x0, t, x1, b] = worldSeen();
  ctx.beginPath();
  ctx.rect(x0, t, x1 - x0, Math.max(0, b - t));
  ctx.clip();
  clipPanels(ui);
}

// Where the world is seen (canvas CSS pixels, left, top, right, bottom): the camera's view between the head-up
// bands, on whole pixels of the canvas (a clip between pixels makes every picture inside it many times dearer to
// draw).
function worldSeen() {
  const [, , , rx, ry, rw, rh] = scene.camera;
  const [left, top] = toCss(rx * view.w, (ry + rh) * view.h), w = rw * view.w * view.scale, h = rh * view.h * view.scale;
  const [y0, y1] = worldRows || [0, view.cssH];
  const px = (v) => Math.round(v * view.ratio) / view.ratio;
  return [px(left), px(Math.max(top, y0)), px(left + w), px(Math.min(top + h, y1))];
}

// What a drawn object changes of the canvas: its box, a world object's only where the world is seen (a piece on its
// way in above the board changes nothing of the head-up row it passes behind); null where it changes nothing.
function seenBox(d) {
  const box = boxOf(d);
  if (d.ui || !scene.camera) return box;
  const seen = worldSeen(), cut = [Math.max(box[0], seen[0]), Math.max(box[1], seen[1]), Math.min(box[2], seen[2]), Math.min(box[3], seen[3])];
  return cut[2] > cut[0] && cut[3] > cut[1] ? cut : null;
}

// Where a drawn object reaches on the canvas: its box (turned: its longer side both ways, or its box turned), what
// its picture may draw past the box, its text's lines, its sparks.
function boxOf(d) {
  const x = d.x - view.left, y = d.y - view.top;
  let hw = d.w / 2, hh = d.h / 2;
  // A cloud and a plain piece keep inside their box (a spin's swell is the zoom below): turned, they reach as far as
  // their box turned does, and a pixel or two of their edge past it.
  const kind = (d.art || "").split(":")[0], inside = INSIDE_BOX.has(kind);
  if (d.turned && inside) {
    const cos = Math.abs(Math.cos(d.angle)), sin = Math.abs(Math.sin(d.angle));
    [hw, hh] = [hw * cos + hh * sin, hw * sin + hh * cos];
  } else if (d.turned) hw = hh = Math.max(hw, hh);
  // What draws no picture and stands upright draws only its text or label, whose lines are taken in below.
  const pad = inside || (!d.art && !d.turned) ? 3
    : Math.min(64, Math.max(12, Math.min(d.w, d.h) * 0.45, 62 - Math.min(d.w, d.h))) * (d.grows ? 1.35 : 1) + 2;
  let box = [x - hw - pad, y - hh - pad, x + hw + pad, y + hh + pad];
  // The mark under a marked piece fills its cell, which may be larger than the piece.
  if (d.blast || d.rescue) {
    const mw = d.w / Math.abs(d.scale[0] || 1) * MARK_SIZE / 2 + 3, mh = d.h / Math.abs(d.scale[1] || 1) * MARK_SIZE / 2 + 3;
    box = [Math.min(box[0], x - mw), Math.min(box[1], y - mh), Math.max(box[2], x + mw), Math.max(box[3], y + mh)];
  }
  if (d.particles) { const r = Math.max(16, Math.max(d.w, d.h) * 0.6) * 1.75 + SPARK; box = [x - r, y - r, x + r, y + r]; }
  if (d.textBox) { box[0] = Math.min(box[0], d.textBox[0] - view.left - 4); box[2] = Math.max(box[2], d.textBox[1] - view.left + 4); }
  if (d.textRows) { box[1] = Math.min(box[1], d.textRows[0] - view.top - 4); box[3] = Math.max(box[3], d.textRows[1] - view.top + 4); }
  // A motion that grows the object (a reveal, a spin's swell) draws it and its text larger about its place: what
  // it drew then reaches that much further, and is cleared as far when it shrinks back.
  if (d.zoom > 1) box = box.map((v, i) => (i % 2 ? y : x) + (v - (i % 2 ? y : x)) * d.zoom);
  // A motion that moves it (a panel rising into place or away) draws it that far from its place.
  if (d.shift) box = box.map((v, i) => v + d.shift[i % 2]);
  return box;
}

// The cells a board marks under its pieces: red where its Bomb Bandits must be kept from (the blast cells), green
// in the rescue zone its hostages are brought to. The light outline shows against every piece's colour.
const CELL_MARKS = [
  { flag: "blast", fill: "rgba(220,40,30,0.38)", line: "rgba(255,110,90,0.9)" },
  { flag: "rescue", fill: "rgba(40,170,80,0.34)", line: "rgba(150,255,170,0.9)" },
];
const MARK_SIZE = 1.05;   // a mark's size, of its cell's (the sprite's size before its own scale)

// Each mark is drawn once into a picture of its size and copied at whole pixels of the canvas: a Bomb level's board
// is covered in marks, and a copy costs a fraction of drawing the outline again in every place drawn again.
function drawMarkedCells(world) {
  if (ctx === scratch) return;
  const unit = pixelsPerUnit() * view.scale, ratio = view.ratio;
  ctx.save();
  const m = ctx.getTransform();
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  for (const { p } of world) {
    for (const mark of CELL_MARKS) {
      if (!p[mark.flag]) continue;
      const [sx, sy] = worldToScreen(p.x, p.y), [x, y] = toCss(sx, sy);
      const w = p.w * unit * MARK_SIZE, h = p.h * unit * MARK_SIZE;
      const picture = markPicture(mark, Math.round(w * ratio), Math.round(h * ratio));
      copyPicture(ctx, picture, Math.round(m.e + x * ratio - picture.sw / 2), Math.round(m.f + y * ratio - picture.sh / 2));
    }
  }
  ctx.restore();
}

// A mark's picture (canvas pixels: its record, drawn from the corner of its surface), its outline inside a pixel or
// two of room.
function markPicture(mark, w, h) {
  const key = "mark|" + mark.flag + "|" + w + "|" + h;
  let picture = pictures.get(key);
  if (!picture) {
    const ratio = view.ratio, room = Math.ceil(2 * ratio);
    picture = { sw: w + 2 * room, sh: h + 2 * room };
    const c = surfaceFor(picture).getContext("2d", { willReadFrequently: true });
    c.save();
    c.setTransform(ratio, 0, 0, ratio, room, room);
    const cw = w / ratio, ch = h / ratio;
    roundRect(c, 0, 0, cw, ch, Math.min(cw, ch) * 0.2);
    c.fillStyle = mark.fill; c.fill();
    c.lineWidth = 1.5; c.strokeStyle = mark.line; c.stroke();
    c.restore();
    pictures.set(key, picture);
    if (pictures.size > MAX_PICTURES) pictures.delete(pictures.keys().next().value);
  }
  return picture;
}

// The world is seen only inside the camera's view, between the head-up bands, and never over or through a panel:
// the bands and the panels hide what lies behind them (a cloud waiting above the board is seen entering the board,
// not over the lamp; a storm's puff stays under the result panel).
let worldRows = null;   // [top, bottom]: the canvas rows (CSS) between the head-up bands

function bandEdges(all) {
  let top = 0, bottom = view.cssH;
  for (const o of all) {
    const p = o.p;
    if (p.layer !== "hud" || !p.ui || p.rot || (p.color && p.color[3] < 0.05) || (p.text && p.tcolor && p.tcolor[3] < 0.05)) continue;
    // What passes over the board's middle (a praise) is no row of a band; what draws nothing takes no room.
    if (Math.abs(p.y - view.h / 2) < view.h * 0.2 || !(p.text || p.art)) continue;
    const ink = hudInk(o, hudAside.get(o.id));
    if (p.y > view.h / 2) top = Math.max(top, ink[3]); else bottom = Math.min(bottom, ink[1]);
  }
  return [top, Math.max(top, bottom)];
}

// The panels (the game's opaque plates and the pictured buttons, outside the bands) as canvas rectangles (CSS).
function panelRects(ui, merged = true) {
  const rects = [];
  for (const { id, p } of ui) {
    if (p.layer === "hud" || p.layer === "bite" || p.rot || p.clip || !p.art) continue;
    const plate = artOf(p)[0] === "plate";
    const w = p.w * Math.abs(p.sx) * view.scale, h = p.h * Math.abs(p.sy) * view.scale;
    if (!(plate ? isPanel(p, w, h) : p.button && (!p.color || p.color[3] >= 0.5))) continue;
    if (coversScreen(w, h) || w < 1 || h < 1) continue;
    if (panelReach.has(id)) { rects.push(panelReach.get(id)); continue; }
    const [x, y0] = toCss(p.x, p.y), y = y0 + (screenMoves.get(id) || 0);
    rects.push([x - w / 2, y - h / 2, x + w / 2, y + h / 2]);
  }
  return merged ? mergeRects(rects) : rects;
}

// A panel: a plate of the screen that stands over part of it (not a veil over the whole screen, nor a faint one).
const isPanel = (p, w, h) => p.layer !== "hud" && p.layer !== "bite" && !p.rot && !p.clip && !coversScreen(w, h) && (!p.color || p.color[3] >= 0.8);

// How far each panel reaches (canvas CSS pixels, left, top, right, bottom) where its drawing differs from its own box:
// a panel never cuts across what it covers. What it covers in part with its centre on the panel (a button, a text or a
// picture drawn under it), and what stands on it (drawn after it, its centre on it), it takes in whole, so far as that
// takes in no button left live beside it; from what it covers in part with its centre off the panel it draws its edge
// back, so far as what stands on it stays on it.
let panelReach = new Map();
const holdsBox = (a, b) => a[0] <= b[0] + 1 && a[2] >= b[2] - 1 && a[1] <= b[1] + 1 && a[3] >= b[3] - 1;
const meetsBox = (a, b) => a[0] < b[2] - 1 && b[0] < a[2] - 1 && a[1] < b[3] - 1 && b[1] < a[3] - 1;
const joinBox = (a, b) => [Math.min(a[0], b[0]), Math.min(a[1], b[1]), Math.max(a[2], b[2]), Math.max(a[3], b[3])];
// How far a panel keeps from what it draws its edge back from, and how far past what it takes in it reaches (a
// button's border, and its own rounded corner, covered too).
const PANEL_CLEAR = 2, PANEL_PAST = 5;

// Where a drawn object's ink reaches (window CSS pixels), or null for what a panel never reaches over: the head-up
// row, the world, a row of a list, an effect, a plate, and what draws nothing.
function inkOf(d) {
  if (!d.ui || d.layer || d.particles || d.alpha <= 0.05 || objects.get(d.id)?.clip) return null;
  if ((d.art || "").split(":")[0] === "plate") return null;
  let box = d.art ? [d.x - d.w / 2, d.y - d.h / 2, d.x + d.w / 2, d.y + d.h / 2] : null;
  const join = (b) => { box = box ? joinBox(box, b) : b; };
  if (d.textBox && d.textRows && d.textBox[1] - d.textBox[0] > 0.5) join([d.textBox[0], d.textRows[0], d.textBox[1], d.textRows[1]]);
  if (d.labelBox) join(d.labelBox);
  return box;
}

function reachOverCovered(drawn) {
  const inks = drawn.map(inkOf);
  drawn.forEach((d, at) => {
    if (!d.panel) return;
    const own = [d.x - d.w / 2, d.y - d.h / 2, d.x + d.w / 2, d.y + d.h / 2];
    const centred = (o, b) => o.x > b[0] && o.x < b[2] && o.y > b[1] && o.y < b[3];
    const beside = inks.filter((ink, i) => ink && i < at && drawn[i].button && drawn[i].interactable !== false && drawn[i].alpha > 0.5 && !meetsBox(own, ink));
    let box = own;
    for (let pass = 0, changed = true; changed && pass < 6; pass++) {
      changed = false;
      // What stands on it, as far as it reaches now.
      const standing = inks.reduce((all, ink, i) => ink && i > at && centred(drawn[i], box) ? (all ? joinBox(all, ink) : ink) : all, null);
      drawn.forEach((o, i) => {
        const ink = inks[i];
        if (i === at || !ink || holdsBox(box, ink)) return;
        const under = i < at && meetsBox(box, ink), on = i > at && centred(o, box);
        if (!under && !on) return;
        if (on || centred(o, own)) {
          // Past it where that reaches over nothing more.
          const exact = joinBox(box, ink), past = joinBox(box, [ink[0] - PANEL_PAST, ink[1] - PANEL_PAST, ink[2] + PANEL_PAST, ink[3] + PANEL_PAST]);
          const more = inks.some((other, j) => other && j < at && j !== i && meetsBox(past, other) && !meetsBox(exact, other));
          const wider = more ? exact : past;
          if (beside.some(b => meetsBox(wider, b))) return;
          box = wider;
        } else {
          const back = [...box];
          if (o.x < own[0]) back[0] = Math.max(back[0], ink[2] + PANEL_CLEAR);
          if (o.x > own[2]) back[2] = Math.min(back[2], ink[0] - PANEL_CLEAR);
          if (o.y < own[1]) back[1] = Math.max(back[1], ink[3] + PANEL_CLEAR);
          if (o.y > own[3]) back[3] = Math.min(back[3], ink[1] - PANEL_CLEAR);
          if (back[2] - back[0] < 1 || back[3] - back[1] < 1 || (standing && !holdsBox(back, standing)) || meetsBox(back, ink)) return;
          box = back;
        }
        changed = true;
      });
    }
    if (box.every((v, i) => Math.abs(v - own[i]) < 0.01)) return;
    const reach = inCanvas(box);
    panelReach.set(d.id, reach);
    Object.assign(d, { x: (box[0] + box[2]) / 2, y: (box[1] + box[3]) / 2, w: box[2] - box[0], h: box[3] - box[1] });
    for (const a of pressAreas) if (a.own === d.id) Object.assign(a, { left: reach[0], top: reach[1], right: reach[2], bottom: reach[3] });
  });
}

// The canvas less each panel, one at a time: panels that meet (a narrow panel over a column of buttons) take away
// only what they stand on, never the box around them.
function clipPanels(ui) {
  for (const [x0, py0, x1, py1] of panelRects(ui, false)) {
    ctx.beginPath();
    ctx.rect(0, 0, view.cssW, view.cssH);
    ctx.rect(x0, py0, x1 - x0, py1 - py0);
    ctx.clip("evenodd");
  }
}

// The bite countdown stands at the upper right of the bitten hostage it counts for, large enough for its number.
let bitten = null;   // { x, y, w, h } (CSS) of the bitten hostage drawn first, or null

function bittenPiece(world) {
  const o = world.find(({ p }) => p.art === "hostage:bitten");
  if (!o) return null;
  const [x, y] = toCss(...worldToScreen(o.p.x, o.p.y)), unit = pixelsPerUnit() * view.scale;
  return { x, y, w: o.p.w * Math.abs(o.p.sx) * unit, h: o.p.h * Math.abs(o.p.sy) * unit };
}

function besideBitten(w, h) {
  const size = Math.max(24, Math.min(w, h));
  const x = Math.max(size / 2, Math.min(view.cssW - size / 2, bitten.x + bitten.w * 0.45));
  return [x, bitten.y - bitten.h * 0.45, size, size];
}

// What takes presses as the page drew it, in drawing order: what the game's hit test stops at (a button, its own
// pictures, a plate, a veil, a picture that hides what lies below it), each where the page drew it (a button moved
// into a band or grown to hold its label, a panel as far as it reaches), naming the button a press there reaches.
export let pressAreas = [];   // { left, top, right, bottom (CSS), at: [x, y] game pixels, moved, id: the button pressed (0: none), own: the object's id, button: a button's own drawn box }

// How far a button's border reaches (CSS pixels): a button grown at the screen's edge keeps that far in.
const BUTTON_BORDER = 2;
const LEAST_PRIZE = 30;

// A button's label, beside the mark in its corner where it has one.
function drawMarkedLabel(id, p, w, h, atTop) {
  const { shift, room } = besideMark(id, h);
  return drawLabel(p, w, room, atTop, shift);
}

function drawObject({ id, p }, ui, drawn) {
  let sx, sy, unit;
  if (ui) { [sx, sy] = [p.x, p.y]; unit = view.scale; }
  else { [sx, sy] = worldToScreen(p.x, p.y); unit = pixelsPerUnit() * view.scale; }
  const shift = ui ? hudShift(p, sy) : 0;
  const aside = ui && p.layer === "hud" ? hudAside.get(id) : null;
  let [x, y] = toCss(sx, sy + shift);
  if (aside) { x += aside.dx; y += aside.dy; }
  const spread = ui ? screenMoves.get(id) || 0 : 0;
  y += spread;
  let w = p.w * Math.abs(p.sx) * unit, h = p.h * Math.abs(p.sy) * unit;
  if (ui && p.layer === "bite" && bitten) [x, y, w, h] = besideBitten(w, h);
  const art = artOf(p);
  const kind = art && art[0];
  // A panel is drawn opaque, as far as it reaches over what it covers.
  const panel = ui && kind === "plate" && isPanel(p, w, h);
  if (panel && panelReach.has(id)) { const r = panelReach.get(id); [x, y, w, h] = [(r[0] + r[2]) / 2, (r[1] + r[3]) / 2, r[2] - r[0], r[3] - r[1]]; }
  if (!ui && kind === "background") {
    // The game fits a background to the whole view each frame; the page has no picture size, so it fills the view.
    const [, , , , , rw, rh] = scene.camera;
    w = rw * view.w * view.scale; h = rh * view.h * view.scale;
  }
  // A prize's picture is drawn large enough to be made out on a small phone's wheel.
  if (ui && kind === "prize" && Math.min(w, h) > 0 && Math.min(w, h) < LEAST_PRIZE) {
    const k = LEAST_PRIZE / Math.min(w, h);
    w *= k; h *= k;
  }
  let nudge = [0, 0];
  const [w0, h0] = [w, h];
  if (p.button && ui && !coversScreen(w, h)) {
    w = Math.max(w, minButton()); h = Math.max(h, minButton());
  }
  if (p.button && ui && buttonNeeds.has(id) && !coversScreen(w, h)) {
    const [nw, nh] = buttonNeeds.get(id);
    w = Math.max(w, nw); h = Math.max(h, nh);
  }
  if (p.button && ui && buttonCaps.has(id)) {
    const [cw, ch] = buttonCaps.get(id);
    w = Math.max(w0, Math.min(w, cw)); h = Math.max(h0, Math.min(h, ch));
  }
  if (p.button && ui && p.label && !p.text && buttonRoom.has(id)) {
    // A label too long for its button at the smallest readable size widens the button up to its neighbours.
    const [rw, rh] = buttonRoom.get(id), need = labelSize(p, w, rw * view.scale);
    w = Math.max(w, Math.min(need.w, rw * view.scale));
    h = Math.max(h, Math.min(need.h, rh * view.scale));
  }
  const sliding = p.button && ui && buttonsWere.has(id) && buttonsWere.get(id) !== `${p.x},${p.y}`;
  if (p.button && ui) buttonsAt.set(id, `${p.x},${p.y}`);
  if (p.button && ui && !sliding && !coversScreen(w, h) && (w > w0 || h > h0)) {
    // Grown (to a finger's size, to hold its text or its label), a button at the edge stays on the screen (its press
    // area reaches as far), a screen's button with its border whole (a head-up button stands where its band placed
    // it). Only shown buttons come here: the host sends nothing of an object wholly off the screen.
    // Only where its growing took it past the edge, and only at rest: a button the game moves, or one already past
    // the edge as the game has it (on a panel sliding in or out), is drawn with its panel.
    const W = view.cssW, H = view.cssH, e = p.layer === "hud" ? 0 : BUTTON_BORDER;
    const inward = (centre, half, half0, side) => (half0 > centre ? 0 : Math.max(0, half + e - centre))
      - (centre + half0 > side ? 0 : Math.max(0, centre + half + e - side));
    nudge = [inward(x, w / 2, w0 / 2, W), inward(y, h / 2, h0 / 2, H)];
  }
  // What the game's hit test stops at takes presses where the page drew it, for the button it is part of (or none);
  // a panel drawn opaque covers what lies under it as drawn, even as it leaves (the game then lets presses through
  // it to what it uncovers, which the player does not see yet).
  if (ui && (p.catch || panel)) {
    const cx = x + nudge[0], cy = y + nudge[1], box = { left: cx - w / 2, top: cy - h / 2, right: cx + w / 2, bottom: cy + h / 2 };
    let clip = null;
    if (p.clip) {
      // A row of a list is pressed only where the list shows it.
      const [l, t] = toCss(p.clip[0], p.clip[1] + p.clip[3]);
      clip = { left: l, top: t, right: l + p.clip[2] * view.scale, bottom: t + p.clip[3] * view.scale };
      Object.assign(box, { left: Math.max(box.left, clip.left), top: Math.max(box.top, clip.top), right: Math.min(box.right, clip.right), bottom: Math.min(box.bottom, clip.bottom) });
    }
    const moved = shift !== 0 || !!aside || spread !== 0 || w > p.w * Math.abs(p.sx) * unit + 0.5 || h > p.h * Math.abs(p.sy) * unit + 0.5;
    // A button's own area also keeps where it was drawn whole and the list that shows it, for the finger-sized area
    // the game's hit test gives a button drawn smaller than a finger (see fingerAt in input.js).
    const own = p.catch && p.button && p.for === id ? { centre: [cx, cy], size: [w, h], clip } : null;
    if (box.right > box.left && box.bottom > box.top) pressAreas.push({ ...box, at: [p.x, p.y], moved, id: p.catch ? p.for || 0 : 0, own: id, button: own });
  }
  const alpha = panel ? 1 : p.color ? p.color[3] : 1;
  if (panel && p.color) p = { ...p, color: [p.color[0], p.color[1], p.color[2], 1] };
  const motion = animation(id, p, kind);
  // What stands on a panel rising into place (its popup's own parts, drawn after it) rises with it: nothing of the
  // popup is seen before its panel is behind it.
  if (ui && panel && motion.name === "arrive") carrier = { box: [x - w / 2, y - h / 2, x + w / 2, y + h / 2], dy: motion.dy };
  else if (ui && carrier && x > carrier.box[0] && x < carrier.box[2] && y > carrier.box[1] && y < carrier.box[3]) {
    motion.dy += carrier.dy;
    motion.name ??= "arrive";
  }

  if (p.line) drawLine(p, ui);
  ctx.save();
  if (p.clip) {
    // A row of a scroll list shows only inside the list's view.
    const [cx, cy] = toCss(p.clip[0], p.clip[1] + p.clip[3]);
    ctx.beginPath(); ctx.rect(cx, cy, p.clip[2] * view.scale, p.clip[3] * view.scale); ctx.clip();
  }
  ctx.translate(x + nudge[0] + motion.dx, y + nudge[1] + motion.dy);
  // A won prize is shown upright, its name under it, however its picture turns as it grows.
  const upright = kind === "prize" && art[1] === "won";
  ctx.rotate(upright ? 0 : -(p.rot || 0) * Math.PI / 180 + motion.turn);
  ctx.scale(motion.scale, motion.scale);
  ctx.globalAlpha = Math.max(0, Math.min(1, alpha * motion.alpha));
  // A picture faded out wholly (a fade's veil at its end) costs a full-screen copy for nothing.
  const drawsArt = kind && ART[kind] && w > 0.5 && h > 0.5 && alpha * motion.alpha > 0.004 && !(p.button && coversScreen(w, h) && kind === "button");
  // An ammo case's name stands under its picture, inside its button: the picture takes the room above it.
  const caseName = kind === "ammoCase" && p.button && p.label && !p.text ? CASE_NAME_PX * 1.4 : 0;
  // Where everything goes is worked out without its pictures.
  if (drawsArt && ctx !== scratch) {
    if (caseName) { ctx.save(); ctx.translate(0, -caseName / 2); drawArt(kind, art.slice(1), p, w, h - caseName); ctx.restore(); }
    else drawArt(kind, art.slice(1), p, w, h);
  }
  const caption = kind === "icon" && p.text ? drawCaption(art[1], p) : null;
  ctx.globalAlpha = Math.max(0, Math.min(1, alpha * motion.alpha));
  const sparks = !!p.particles && kind !== "still";
  const sparkList = sparks ? sparksOf(x + nudge[0], y + nudge[1], Math.max(w, h), p.rot, frameTime) : null;
  if (sparks && ui && ctx !== scratch) drawSparks(sparkList, alpha * motion.alpha);
  if (sparks && !ui && ctx === scratch) layerEffects.push({ id, x: x + nudge[0], y: y + nudge[1], size: Math.max(w, h), rot: p.rot, alpha: alpha * motion.alpha });
  if (p.input !== undefined) {
    drawInput(p, w, h);
    if (ui) field = { left: x + nudge[0] - w / 2, top: y + nudge[1] - h / 2, w, h, x: p.x, y: p.y, value: p.input, interactable: p.interactable !== false };
  }
  const label = caption ?? (caseName ? drawName(p.label, h, true) : upright && p.label ? drawName(p.label, h) : p.label && !p.text ? drawMarkedLabel(id, p, w, h, kind === "plate") : null);
  ctx.globalAlpha = 1;
  // The storm weapon's label stands right of its bolt.
  const inset = kind === "stormWeapon" && p.button ? Math.min(h * 0.8, w * 0.3) + 8 : 0;
  const textBox = p.text ? drawText(p, w, h, x, y, ui && !p.rot, aside?.room, inset, ui ? panelRoom.get(id) : undefined) : null;
  ctx.restore();

  drawn.push({
    id, name: p.name, ui, panel, sprite: p.sprite ?? null, art: drawsArt ? p.art : null,
    text: p.text ?? p.input ?? null, button: !!p.button, interactable: p.interactable ?? null,
    x: view.left + x + nudge[0], y: view.top + y + nudge[1], w, h, alpha, scale: [p.sx, p.sy],
    label: label && label.text, textBox: textBox && [view.left + textBox[0], view.left + textBox[1]],
    labelBox: label && label.left !== undefined ? [view.left + x + nudge[0] + label.left, view.top + y + nudge[1] + label.top, view.left + x + nudge[0] + label.right, view.top + y + nudge[1] + label.bottom] : null,
    textRows: textBox ? [view.top + textBox[2], view.top + textBox[3]] : label ? [view.top + y + label.top, view.top + y + label.bottom] : null,
    textPx: textBox ? textBox[4] : label ? label.px : null, layer: p.layer ?? null, animation: motion.name, particles: sparks, sparks: sparkList && sparkBoxes(sparkList), blast: !!p.blast, rescue: !!p.rescue,
    turned: !upright && !!(p.rot || motion.turn), angle: upright ? 0 : -(p.rot || 0) * Math.PI / 180 + motion.turn,
    grows: motion.scale > 1 || !!p.line, zoom: motion.scale, shift: [motion.dx, motion.dy], shown: Math.max(0, Math.min(1, alpha * motion.alpha)),
  });
}

// A text input field: shown with what it holds (the page's input element stands over it).
function drawInput(p, w, h) {
  roundRect(ctx, -w / 2, -h / 2, w, h, 6);
  ctx.fillStyle = "#f4f4f4";
  ctx.fill();
  outline(ctx, 1.5);
  ctx.font = `${Math.max(8, h * 0.5)}px monospace`;
  ctx.fillStyle = "#222";
  ctx.textAlign = "left";
  ctx.textBaseline = "middle";
  ctx.fillText(p.input, -w / 2 + 8, 0, w - 16);
}

// ---- animations ------------------------------------------------------------------------------------------

// Short motions the page plays for the animator parameters the game raises (the host names them in p.animation):
// a star's reveal, a special-move button's shine, the failed level's pieces, a panel rising away; and the sparks of
// a playing particle effect (the first-win celebration). Each starts when the page first sees it on its object.
const started = new Map();   // "id:motion" -> time the page first drew it
let animating = false;
// The objects playing a motion now, each with whether all it plays is steady (an effect's sparks, a loop such as a
// shine or a bite: neither moves the object out of its place) or not (a reveal, a spin, a panel rising away).
const moving = new Map();    // id -> steady
const playing = (id, steady) => { animating = true; moving.set(id, steady && moving.get(id) !== false); };

const MOTIONS = {
  // Grows from nothing past its size and settles, turning a little.
  reveal(t) { const k = Math.min(1, t / 0.6); return { scale: k < 0.7 ? k / 0.7 * 1.3 : 1.3 - (k - 0.7) / 0.3 * 0.3, turn: (1 - k) * 0.8, done: t > 0.6 }; },
  // Pulses while raised.
  shine(t) { return { scale: 1 + 0.08 * Math.sin(t * 8), loop: true }; },
  // Shakes, then hangs askew and faded.
  failed(t) { const k = Math.min(1, t / 0.8); return { turn: Math.sin(t * 30) * 0.2 * (1 - k) + 0.15 * k, alpha: 1 - 0.4 * k, dy: 6 * k, done: t > 0.8 }; },
  // Bobs down and up while raised (the spider's bite).
  bite(t) { return { dy: 4 * Math.abs(Math.sin(t * 6)), loop: true }; },
  // Rises out of view.
  rise(t) { const k = Math.min(1, t / 0.5); return { dy: -k * 120, alpha: 1 - k, done: t > 0.5 }; },
  // Rises into place from below over the popup's opening (1.8 s), slowing as it comes, as opaque as it stands.
  arrive(t) { const k = Math.min(1, t / 1.8), e = 1 - (1 - k) * (1 - k); return { dy: (1 - e) * 300, done: t > 1.8 }; },
};

// A turn of the game's own that jumps (the hint flips its piece half a turn at a time) is played as a quick spin.
const turns = new Map();     // id -> { from, to, start } in degrees
const SPIN_SECONDS = 0.25;

function spin(id, p, now, motion) {
  const rot = p.rot || 0;
  let turn = turns.get(id);
  // An object first seen stands at rest at its turn: it plays no spin, nor the swell of one, until the game turns it.
  if (!turn) { turns.set(id, { from: rot, to: rot, start: -Infinity }); return; }
  if (Math.abs(rot - turn.to) > 5) {
    const k = Math.min(1, (now - turn.start) / SPIN_SECONDS);
    turn = { from: turn.from + (turn.to - turn.from) * k, to: rot, start: now };
    turns.set(id, turn);
  } else turn.to = rot;
  const k = Math.min(1, (now - turn.start) / SPIN_SECONDS);
  if (k < 1) {
    const shown = turn.from + (turn.to - turn.from) * (1 - (1 - k) * (1 - k));
    motion.turn -= (shown - rot) * Math.PI / 180;
    motion.scale *= 1 + 0.15 * Math.sin(k * Math.PI);
    motion.name = "spin";
    playing(id, false);
  }
}

// A motion is placed for the moment the drawing shows, as the sparks are: the pass that works out where everything
// goes and the pass that paints it see one moment, so that nothing is painted past the place the drawing keeps for
// it (a piece's spin grown a little more by the time it was painted left its edge behind once it moved on).
function animation(id, p, kind) {
  const now = frameTime;
  const motion = { dx: 0, dy: 0, turn: 0, scale: 1, alpha: 1, t: now, name: null };
  if (p.particles && kind !== "still") playing(id, true);
  spin(id, p, now, motion);
  if (!p.animation) return motion;
  for (const name of p.animation.split(",")) {
    const play = MOTIONS[name];
    if (!play) continue;
    const key = id + ":" + name;
    if (!started.has(key)) started.set(key, now);
    const m = play(now - started.get(key));
    motion.dx += m.dx || 0; motion.dy += m.dy || 0; motion.turn += m.turn || 0;
    motion.scale *= m.scale ?? 1; motion.alpha *= m.alpha ?? 1;
    motion.name = name;
    if (m.loop || !m.done) playing(id, !!m.loop);
  }
  return motion;
}


function drawLine(p, ui) {
  ctx.save();
  ctx.beginPath();
  for (let i = 0; i < p.line.length; i += 2) {
    const [sx, sy] = ui ? [p.line[i], p.line[i + 1]] : worldToScreen(p.line[i], p.line[i + 1]);
    const [x, y] = toCss(sx, sy);
    if (i === 0) ctx.moveTo(x, y); else ctx.lineTo(x, y);
  }
  ctx.strokeStyle = rgba(p.lcolor || [1, 1, 1, 1]);
  ctx.lineWidth = Math.max(1, (p.lwidth || 0.1) * (ui ? view.scale : pixelsPerUnit() * view.scale));
  ctx.lineJoin = "round";
  ctx.stroke();
  ctx.restore();
}

// A text laid out anew with no change of its own (wrapped beside a panel sliding past it) whose lines stay inside its
// box: its box alone does not say that it is drawn otherwise.
function relaid(d) {
  const prev = lastDrawn.get(d.id);
  return !!prev && (differs(prev.textBox, d.textBox) || differs(prev.textRows, d.textRows));
}

// Two places (a box, a text's extent) apart by more than half a pixel, or one of them missing.
const differs = (a, b) => !a !== !b || (!!a && a.some((v, i) => Math.abs(v - b[i]) > 0.5));

// Draws the whole screen again at once, as after a change of window size (the browser tests compare what a frame
// drawn in parts shows with it), at the moment the last drawing showed: its motions where they were, and the pieces
// that had not yet kept their cells long enough to count for the bands not counted yet; not while a change of the
// game waits for its frame (false), which would show another moment than the screen shows now.
export function drawWhole() {
  if (changed.size > 0) return false;
  redrawAll = true;
  sameMoment = true;
  draw();
  return true;
}

// What the stream brought is drawn again (a new scene, or the whole state again: everything); pieces still settling
// into their cells draw everything again once they rest.
onStream({ changed: (ids, everything) => {
  if (everything) redrawAll = true;
  for (const id of ids) changed.add(id);
} });
onLayout({ settling: () => { settle = true; } });
