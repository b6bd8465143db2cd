#!/usr/bin/env bash
# Builds what a player or a host downloads: the client for Linux, Windows and macOS and the server
# for Linux (x64 and arm64), each self-contained (no .NET needed) in a folder of its own under OUT,
# with VERSION (the git description every program was stamped with) and SHA256SUMS.
#
# usage: deploy/publish.sh [--out DIR] [TARGET...]
#   TARGET: client-linux-x64 client-win-x64 client-osx-arm64 server-linux-x64 server-linux-arm64
#   (default: all of them); DIR defaults to artifacts/publish, and is emptied first.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
all=(client-linux-x64 client-win-x64 client-osx-arm64 server-linux-x64 server-linux-arm64)
out="$root/artifacts/publish"
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "--out needs a folder" >&2; exit 2; }; out="$(realpath -m "$2")"; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *)
      [[ " ${all[*]} " == *" $1 "* ]] || { echo "unknown target \"$1\"; one of: ${all[*]}" >&2; exit 2; }
      targets+=("$1"); shift ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=("${all[@]}")

# Only ever empty a folder this script filled (or an empty one): --out may be mistyped.
if [ -d "$out" ] && [ -n "$(ls -A "$out")" ] && [ ! -f "$out/VERSION" ]; then
  echo "$out is not empty and holds no earlier output of this script; not touching it" >&2
  exit 2
fi
rm -rf "$out"
mkdir -p "$out"

# One description for every program of this run; a source archive without git says "unknown".
version="$(git -C "$root" describe --tags --always --dirty 2>/dev/null || echo unknown)"
echo "$version" > "$out/VERSION"
echo "Morvale $version: ${targets[*]} into $out"

for target in "${targets[@]}"; do
  program="${target%%-*}"
  rid="${target#*-}"
  start=$SECONDS
  # A build tree of its own, so a publish never disturbs the everyday build in bin/ and obj/.
  dotnet publish "$root/$program" -p:PublishProfile="$rid" -p:MorvaleVersion="$version" \
    --artifacts-path "$root/artifacts/build" -o "$out/$target" -nologo -clp:ErrorsOnly
  if [ "$program" = server ]; then
    cp "$root/deploy/morvale-server.service" "$root/deploy/server.env" "$root/deploy/Containerfile" "$out/$target/"
  fi
  echo "  $target: $(du -sh "$out/$target" | cut -f1) in $((SECONDS - start)) s"
done

(cd "$out" && find . -type f ! -name SHA256SUMS -printf '%P\n' | LC_ALL=C sort | xargs -d '\n' sha256sum > SHA256SUMS)
echo "Checksums in $out/SHA256SUMS"
