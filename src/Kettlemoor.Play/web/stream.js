// The stream: the connection to the game, the state it streams (the scene and its objects), the messages sent
// back, and which of this game's tabs plays it. The modules above it learn of what comes through the functions they
// hand it (onStream).
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)
import { canvas, overVeil, veilFrame } from "./surface.js";

// What the modules above are told: what changed (ids, and whether everything is new), that a frame is to be drawn,
// that the game has closed, that another tab plays now.
const told = { changed: () => {}, draw: () => {}, closed: () => {}, elsewhere: () => {} };
export function onStream(hooks) { Object.assign(told, hooks); }

const statusLine = document.getElementById("status");

export let scene = {};            // name, index, screen [w, h], camera [x, y, size, rx, ry, rw, rh], background
export let objects = new Map();   // id -> properties, as streamed
export let frame = 0;
let dirty = false;
let socket = null;

// The page connects naming itself, and says whether it takes the game as it connects (the player chose it, and the
// host has not been told yet); the host says which page plays, and takes presses from that one only.
export function connect() {
  const took = taking;
  socket = new WebSocket(`ws://${location.host}/ws?page=${thisTab.id}&take=${took ? 1 : 0}`);
  socket.onopen = () => {
    window.kettlemoor.connected = true;
    statusLine.textContent = "";
    if (taking && !took) socket.send(JSON.stringify({ t: "play" }));
    taking = false;
    sendVisibility();
  };
  socket.onclose = () => {
    window.kettlemoor.connected = false;
    if (window.kettlemoor.closed) return;
    statusLine.textContent = "not connected to the game - retrying";
    setTimeout(connect, 1000);
  };
  socket.onmessage = (event) => {
    const message = JSON.parse(event.data);
    if (message.t === "closed") showClosed(message);
    else if (message.t === "plays") seated(message);
    else apply(message);
  };
}

// The game has ended: the page says so in place of the game, with the command that starts it again.
function showClosed(message) {
  window.kettlemoor.closed = message.text;
  canvas.style.display = "none";
  veilFrame.hidden = true;
  overVeil.style.display = "none";
  told.closed();
  statusLine.textContent = "";
  const panel = document.getElementById("closed");
  panel.querySelector("h1").textContent = message.text;
  panel.querySelector("code").textContent = message.command;
  panel.hidden = false;
}

function apply(message) {
  if (message.t !== "state") return;
  if (message.full) { scene = {}; objects = new Map(); }
  told.changed([...Object.keys(message.set || {}).map(Number), ...(message.del || [])], !!(message.full || message.scene));
  if (message.scene) Object.assign(scene, message.scene);
  if (message.set) {
    for (const [id, changes] of Object.entries(message.set)) {
      const key = Number(id);
      const props = objects.get(key) || {};
      for (const [name, value] of Object.entries(changes)) {
        if (value === null) delete props[name]; else props[name] = value;
      }
      objects.set(key, props);
    }
  }
  if (message.del) for (const id of message.del) objects.delete(id);
  frame = message.frame;
  requestDraw();
}

export function requestDraw() {
  if (dirty) return;
  dirty = true;
  requestAnimationFrame(() => { dirty = false; told.draw(); });
}

// A message to the game: only the tab that plays it sends any.
export function send(message) {
  if (!playsHere) return;
  if (socket && socket.readyState === WebSocket.OPEN) socket.send(JSON.stringify(message));
}

// ---- another tab: one game, one page playing it ----------------------------------------------------------

// Every page of this game draws the same game. The host says which plays it: the page opened (or chosen with "Play
// here") last. The others say that it is being played in another tab, and which one, and take no press. Tabs of one
// browser hear it from each other at once on their channel too; the host's word holds, across browsers.
const tabs = "BroadcastChannel" in window ? new BroadcastChannel("kettlemoor:" + location.host) : null;
const thisTab = { id: crypto.getRandomValues(new Uint32Array(4)).join("x"), opened: new Date().toLocaleTimeString() };
const anotherTab = document.getElementById("another");
let playsHere = false;
// The player chose this page to play, and the host has not been told yet.
let taking = false;

// Whether this page takes the game as it opens, as the host marked it: a page the player opened takes it; one another
// site opened (its link, its form, its window) waits until the player presses "Play here".
export function arrive() {
  if (document.body.dataset.plays === "at once") playHere(); else elsewhere("");
}

export function playHere() {
  taking = true;
  if (socket && socket.readyState === WebSocket.OPEN) {
    socket.send(JSON.stringify({ t: "play" }));
    taking = false;
  }
  plays();
  tabs?.postMessage({ t: "plays", id: thisTab.id, opened: thisTab.opened });
}

function plays() {
  playsHere = true;
  anotherTab.hidden = true;
  document.title = "Kettlemoor";
  window.kettlemoor.another = null;
  sendVisibility();
}

// Another page plays (opened at that time, when known): this one says so and sends nothing.
function elsewhere(opened) {
  playsHere = false;
  told.elsewhere();
  document.getElementById("anotherWhich").textContent = opened ? `It is played in the tab opened at ${opened}; this one was opened at ${thisTab.opened}.` : "";
  anotherTab.hidden = false;
  document.title = "Kettlemoor (played in another tab)";
  window.kettlemoor.another = { opened };
}

// The host's word on which page plays.
function seated(message) {
  if (message.here) { if (!playsHere) plays(); }
  else elsewhere(typeof message.opened === "number" ? new Date(message.opened).toLocaleTimeString() : "");
}

// The page's visibility is the game's, as a phone tells an application: the playing page hidden (another tab or
// another application in front), or the page's own notice over the game (a phone on its side), sends the game to
// the background, shown again brings it back.
let away = false;
function sendVisibility() {
  send({ t: document.hidden || away ? "hidden" : "shown" });
}

// The page's notice stands over the game (true) or is gone (false).
export function setAway(flag) {
  if (away === flag) return;
  away = flag;
  sendVisibility();
}

document.addEventListener("visibilitychange", sendVisibility);
document.getElementById("playHere").addEventListener("click", playHere);

if (tabs) {
  tabs.onmessage = ({ data }) => {
    if (data.t === "plays" && data.id !== thisTab.id) elsewhere(data.opened);
  };
}
