// The input: presses, list drags and the wheel sent to the game where the page drew what they reach, and the text
// field of the page over the game's field.
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)
import { field, onDrawn, pressAreas } from "./draw.js";
import { minButton, view } from "./layout.js";
import { sheetPress } from "./sheets.js";
import { onStream, scene, send } from "./stream.js";
import { canvas } from "./surface.js";

// ---- the text field: an input element of the page over the game's field, its text handed to the game as the
// field's whole value as the player types (a desktop keyboard or a phone's)
export const fieldBox = document.getElementById("field"), fieldInput = document.getElementById("fieldInput");
const FIELD_LABEL = 20;

export function placeField() {
  if (!field || scene.sheet) {
    fieldBox.hidden = true;
    if (document.activeElement === fieldInput) fieldInput.blur();
    window.kettlemoor.field = null;
    return;
  }
  const h = Math.max(field.h, 32);
  fieldBox.hidden = false;
  fieldBox.style.left = (view.left + field.left) + "px";
  fieldBox.style.top = (view.top + field.top + field.h / 2 - h / 2 - FIELD_LABEL) + "px";
  fieldBox.style.width = field.w + "px";
  fieldBox.style.height = (h + FIELD_LABEL) + "px";
  fieldInput.disabled = !field.interactable;
  if (document.activeElement !== fieldInput && fieldInput.value !== field.value) fieldInput.value = field.value;
  window.kettlemoor.field = { label: fieldBox.querySelector("label").textContent, value: field.value };
}

fieldInput.addEventListener("input", () => {
  if (field) send({ t: "text", x: field.x, y: field.y, text: fieldInput.value });
});
fieldInput.addEventListener("keydown", (event) => { if (event.key === "Enter") fieldInput.blur(); });
onDrawn(placeField);

// A pointer position in game screen pixels (origin lower left), or null outside the game, with the button the page
// drew there (its id, 0 for none): the topmost of what the game's hit test stops at, as the page drew it, and the
// button a press on it reaches by the game's rule (a card's counts press the card, a veil presses nothing). The press
// goes to that button, as the player saw it, even where the game has moved it on since (a panel sliding faster than
// the picture follows). On a button the page moved into a band or grew it is the point where the game has it.
function gamePoint(event) {
  const box = canvas.getBoundingClientRect();
  const cx = event.clientX - box.left, cy = event.clientY - box.top;
  const [x, y] = toGame(cx, cy), top = areaAt(cx, cy);
  const id = top ? top.id : 0, css = { cssX: event.clientX, cssY: event.clientY };
  const inside = (px, py) => ({ x: Math.max(0, Math.min(view.w, px)), y: Math.max(0, Math.min(view.h, py)) });
  if (id && top.moved) return { ...inside(top.at[0], top.at[1]), id, ...css };
  if (x < 0 || y < 0 || x > view.w || y > view.h) return id ? { ...inside(x, y), id, ...css } : null;
  return { x, y, id, ...css };
}

const toGame = (cx, cy) => [cx / view.scale, view.h + view.up - cy / view.scale];
// What takes a press at a canvas point, as the game's hit test takes it where the page drew the screen: the topmost
// area there that names a button; where none does, the nearest button standing above what is there whose
// finger-sized area (the game's smallest press size about its centre) holds the point, of two as near the one on top;
// else what is topmost there (a panel, a picture that hides what lies below it), or nothing.
function areaAt(cx, cy) {
  const at = pressAreas.findLastIndex(b => cx >= b.left && cx <= b.right && cy >= b.top && cy <= b.bottom);
  const top = at < 0 ? undefined : pressAreas[at];
  if (top?.id) return top;
  return fingerAt(cx, cy, at) || top;
}

function fingerAt(cx, cy, above) {
  const least = minButton();
  if (least <= 0) return null;
  let near = null, nearest = Infinity;
  for (let i = above + 1; i < pressAreas.length; i++) {
    const a = pressAreas[i], b = a.button;
    if (!b) continue;
    const dx = cx - b.centre[0], dy = cy - b.centre[1];
    if (Math.abs(dx) > Math.max(b.size[0], least) / 2 || Math.abs(dy) > Math.max(b.size[1], least) / 2) continue;
    if (b.clip && (cx < b.clip.left || cx > b.clip.right || cy < b.clip.top || cy > b.clip.bottom)) continue;
    const d = dx * dx + dy * dy;
    if (d <= nearest) { near = a; nearest = d; }
  }
  // Pressed off its drawn box: sent where the game has the button, as for a button the page moved.
  return near && { ...near, moved: true };
}

// Where a list can be dragged, a press goes when the pointer is lifted without having moved (so that starting a drag
// on a row's button does not press it); elsewhere it goes at once, as the finger lands.
const DRAG_START = 10;
let pointer = null;

// Another tab plays now: a press begun here goes nowhere, and the field takes no more typing.
function dropPointer() { pointer = null; }
onStream({ elsewhere: () => {
  dropPointer();
  if (document.activeElement === fieldInput) fieldInput.blur();
} });

canvas.addEventListener("pointerdown", (event) => {
  event.preventDefault();
  // A sheet covers the whole window, head-up bands included: its buttons are pressed where it drew them.
  if (scene.sheet) { sheetPress(event); return; }
  const at = gamePoint(event);
  if (!at) return;
  pointer = { ...at, lastY: event.clientY, dragging: false, pressed: !scene.scrolls };
  if (pointer.pressed) send({ t: "press", x: at.x, y: at.y, id: at.id });
  canvas.setPointerCapture?.(event.pointerId);
});

canvas.addEventListener("pointermove", (event) => {
  if (!pointer || scene.sheet) return;
  if (!pointer.dragging && Math.hypot(event.clientX - pointer.cssX, event.clientY - pointer.cssY) < DRAG_START) return;
  pointer.dragging = true;
  const dy = (pointer.lastY - event.clientY) / view.scale;
  pointer.lastY = event.clientY;
  if (dy !== 0 && scene.scrolls) send({ t: "scroll", x: pointer.x, y: pointer.y, dy: Math.max(-view.h, Math.min(view.h, dy)) });
});

canvas.addEventListener("pointerup", () => {
  if (pointer && !pointer.dragging && !pointer.pressed) send({ t: "press", x: pointer.x, y: pointer.y, id: pointer.id });
  pointer = null;
});
canvas.addEventListener("pointercancel", () => { pointer = null; });

canvas.addEventListener("wheel", (event) => {
  event.preventDefault();
  const at = gamePoint(event);
  if (!at || scene.sheet || !scene.scrolls) return;
  const lines = event.deltaMode === 1 ? 40 : event.deltaMode === 2 ? view.h * view.scale : 1;
  const dy = event.deltaY * lines / view.scale;
  send({ t: "scroll", x: at.x, y: at.y, dy: Math.max(-view.h, Math.min(view.h, dy)) });
}, { passive: false });

// Where a press at a point of the window (CSS pixels) reaches the game, in game pixels, or null outside it, and the
// button it names (0: none).
export function pressPoint(x, y) {
  const at = gamePoint({ clientX: x, clientY: y });
  return at && { x: at.x, y: at.y, id: at.id };
}

// A press at every point of a grid over the canvas (every step CSS pixels, from half a step and a quarter pixel in,
// so that no point lies on the very edge of a drawn box, where the page's pixels and the game's may round apart), as
// the page takes it: [game x, game y, the button named, the object pressed on] a point, the game's point being where the pointer is (not where a moved
// button's press is sent); and what takes presses where the page drew it otherwise than the game has it, in game
// pixels ([object id, left, bottom, right, top]). The browser tests hold these to the game's own hit test.
export function pressGrid(step) {
  const points = [], areas = [];
  for (let cy = step / 2 + 0.25; cy < view.cssH; cy += step)
    for (let cx = step / 2 + 0.25; cx < view.cssW; cx += step) { const top = areaAt(cx, cy); points.push([...toGame(cx, cy), top?.id || 0, top?.own || 0]); }
  for (const a of pressAreas) {
    // A button as drawn whole: the game shows and presses only the part its list shows, by its own rule.
    const b = a.button, box = b ? { left: b.centre[0] - b.size[0] / 2, top: b.centre[1] - b.size[1] / 2, right: b.centre[0] + b.size[0] / 2, bottom: b.centre[1] + b.size[1] / 2 } : a;
    const [left, top] = toGame(box.left, box.top), [right, bottom] = toGame(box.right, box.bottom);
    areas.push([a.own, left, bottom, right, top]);
  }
  return { points, areas };
}
